/*
 * Make takes away the right to create files in a folder, proves it with a trial write, and hands
 * back an object whose Dispose restores access. Which of the two means was used is kept in
 * _immutable, so that Dispose undoes the same one. Dispose must run before the folder can be
 * cleaned up, as its entries cannot be removed until then.
 */
using System.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>
/// Makes a folder one that no file can be created in, until disposed: read-only permissions, or for root (whom
/// permissions do not stop) the file system's immutable flag.
/// </summary>
internal sealed class UnwritableFolder : IDisposable
{
    private readonly string _folder;
    private readonly bool _immutable;

    private UnwritableFolder(string folder, bool immutable)
    {
        _folder = folder;
        _immutable = immutable;
    }

    public static UnwritableFolder Make(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            throw new PlatformNotSupportedException("an unwritable folder is only made on Unix here");
        }

        var asRoot = Environment.UserName == "root";
        var made = new UnwritableFolder(folder, asRoot);
        if (asRoot)
        {
            Chattr("+i", folder);
        }
        else
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        // Success is the write failing: only then is the folder returned as unwritable. If the
        // write goes through, access is restored before the throw, since the caller gets no object
        // to dispose.
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "written");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return made;
        }

        made.Dispose();
        throw new InvalidOperationException($"{folder} could not be made unwritable on this machine");
    }

    public void Dispose()
    {
        if (_immutable)
        {
            Chattr("-i", _folder);
        }
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static void Chattr(string flag, string path)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr") { ArgumentList = { flag, path }, RedirectStandardError = true })!;
        // Read to the end before waiting, or a child blocked on a full error pipe would never
        // exit.
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        if (chattr.ExitCode != 0)
        {
            throw new InvalidOperationException($"chattr {flag} {path} failed: {error}");
        }
    }
}
