using System.Runtime.InteropServices;
using System.Text;
using Engine.Diagnostics;

namespace Engine.Assets;

/// <summary>
/// Reads the files players and designers hand the game (levels, input scripts, solutions) only when they are regular
/// files, and never more than a limit. What a path names is asked of the file system before it is opened, links
/// followed to their end, so a named pipe (whose opening would wait for a writer forever) or a device is refused
/// unopened; the reported length is never trusted, at most the limit and one byte are read. Every refusal is an
/// <see cref="IOException"/> whose message names the path and the reason.
/// </summary>
public static partial class RegularFile
{
    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> false a link is reported as one.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            return PortableKind(path, followLinks);
        }

        try
        {
            return UnixStatus.Kind(path, followLinks);
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
        {
            // A runtime without the shim: what the file system classes tell, and the seek check after opening.
            return PortableKind(path, followLinks);
        }
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (links followed), at most <paramref name="maxBytes"/>
    /// of them; anything else, or a longer file, throws <see cref="IOException"/> naming the path and the reason.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, Array.MaxLength - 1);
        EnsureRegular(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0, FileOptions.SequentialScan);
        // Only a file on a disk can seek: on Windows this is what tells a device or a pipe, here after it was opened.
        if (!stream.CanSeek)
        {
            throw new IOException($"{Printable.Escape(path)} is not a regular file (a device or a pipe)");
        }

        // Sized for what the file says it holds, and grown if it holds more: a file that grows while it is read
        // (or lies about its size) still stops at the limit.
        var reported = stream.Length;
        var buffer = new byte[(int)Math.Clamp(reported + 1, 1, maxBytes + 1L)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes)
                {
                    throw new IOException($"{Printable.Escape(path)} is larger than {maxBytes} bytes");
                }

                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), maxBytes + 1L));
            }

            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0)
            {
                break;
            }

            total += read;
        }

        if (total > maxBytes)
        {
            throw new IOException($"{Printable.Escape(path)} is larger than {maxBytes} bytes");
        }

        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// The text of the regular file at <paramref name="path"/>, read as <see cref="ReadAllBytes"/> does and decoded
    /// as <see cref="File.ReadAllText(string)"/> would (UTF-8 unless a byte order mark says otherwise).
    /// </summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Throws <see cref="IOException"/> naming the path and what it is unless it is a regular file (links followed).</summary>
    public static void EnsureRegular(string path)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Regular)
        {
            return;
        }

        var shown = Printable.Escape(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException($"{shown} does not exist", path);
        }

        // Say where a link leads: a level named level03.json that is really /dev/zero should read as such.
        var target = LinkTarget(path);
        var via = target is null ? string.Empty : $" (a link to {Printable.Escape(target)})";
        throw new IOException($"{shown}{via} is {Describe(kind)}, not a regular file");
    }

    /// <summary>The kind in words, for messages: "a named pipe", "a folder".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Directory => "a folder",
        FileKind.SymbolicLink => "a symbolic link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.CharacterDevice => "a character device",
        FileKind.BlockDevice => "a block device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>What the file system classes tell: enough on Windows, where devices and pipes are not files of a folder.</summary>
    private static FileKind PortableKind(string path, bool followLinks)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget is not null)
        {
            if (!followLinks)
            {
                return FileKind.SymbolicLink;
            }

            info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
            info.Refresh();
        }

        if (Directory.Exists(info.FullName))
        {
            return FileKind.Directory;
        }

        // Anything else that exists counts as regular here; the read still checks that the opened file can seek.
        return info.Exists ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>
    /// The runtime's own stat shim (libSystem.Native, present wherever .NET runs on Unix): its status record starts
    /// with two 32-bit fields, flags then the raw <c>st_mode</c>, whose file-type bits are the same on every Unix.
    /// </summary>
    private static unsafe partial class UnixStatus
    {
        // The record is about 120 bytes today; room to spare if it grows.
        private const int RecordBytes = 512;
        private const int TypeMask = 0xF000;

        public static FileKind Kind(string path, bool followLinks)
        {
            var record = stackalloc byte[RecordBytes];
            var result = followLinks ? Stat(path, record) : LStat(path, record);
            if (result != 0)
            {
                // ENOENT and ENOTDIR have these numbers on every Unix .NET runs on.
                var error = Marshal.GetLastPInvokeError();
                if (error is 2 or 20)
                {
                    return FileKind.Missing;
                }

                throw new IOException($"{Printable.Escape(path)} cannot be looked at: {Marshal.GetPInvokeErrorMessage(error)}");
            }

            var mode = ((int*)record)[1];
            return (mode & TypeMask) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0xA000 => FileKind.SymbolicLink,
                0x1000 => FileKind.NamedPipe,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                _ => FileKind.Other,
            };
        }

        [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int Stat(string path, byte* output);

        [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static partial int LStat(string path, byte* output);
    }
}
