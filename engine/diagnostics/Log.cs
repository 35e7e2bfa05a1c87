using System.Globalization;
using System.Text;
using Engine.Assets;

namespace Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines to the console, an optional log file and any subscriber.
/// Safe to call before any host exists; lines are written at once, in call order. Writing never throws into the
/// caller: a line the console or the file cannot take (a full disk) is dropped, and the file says how many were
/// once it takes lines again. Each line is cut at <see cref="MaxLineLength"/> characters, control characters in it
/// are escaped, and the file is moved aside to <c>.1</c> when it reaches <see cref="MaxFileBytes"/>.
/// </summary>
public static class Log
{
    /// <summary>
    /// The most characters of one line as written to the console and the file (its level, message and context); the
    /// rest is left out and the line ends with a mark saying how many characters were. Messages are kept at most
    /// this long in <see cref="Recent"/> too.
    /// </summary>
    public const int MaxLineLength = 8 * 1024;

    /// <summary>The size the log file may reach: past it the file becomes <c>name.1</c> (replacing the one before) and starts afresh.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Ending of the one old log file that is kept.</summary>
    public const string OldFileSuffix = ".1";

    private const int RecentCap = 10_000;
    private const string CutMark = "… [cut: ";
    private const string CutMarkEnd = " more characters]";

    private static readonly object _gate = new();

    // Sized for the cap up front (about 240 KB): a list that doubled as the lines came would allocate mid-game.
    private static readonly List<LogEntry> _recent = new(RecentCap);

    // One line is composed here once, then echoed and encoded for the file: a line logged every frame (a held
    // drag) allocates nothing. Room past the cap for the cut mark and the line break.
    private static readonly char[] _line = new char[MaxLineLength + 64];
    private static readonly byte[] _bytes = new byte[Encoding.UTF8.GetMaxByteCount(MaxLineLength + 64)];
    private static readonly char[] _noteChars = new char[512];
    private static readonly byte[] _noteBytes = new byte[Encoding.UTF8.GetMaxByteCount(512)];
    private static readonly byte[] _newLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    [ThreadStatic]
    private static bool _silenced;

    private static Stream? _file;
    private static long _fileLength;
    private static int _dropped;
    private static string? _dropReason;
    private static bool _lineLeftOpen;

    /// <summary>
    /// While true, what this thread writes goes nowhere: not to the file, the console, the recent lines nor the
    /// subscribers. For work the player never sees (the game's unseen play of its first level).
    /// </summary>
    public static bool SilencedOnThisThread
    {
        get => _silenced;
        set => _silenced = value;
    }

    /// <summary>Raised for every line, on the thread that wrote it (the main thread in the game).</summary>
    public static event Action<LogEntry>? LineWritten;

    /// <summary>Whether lines are echoed to the console (standard error). On by default.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>The lines written since the last <see cref="ClearRecent"/>, oldest first; capped at 10,000.</summary>
    public static IReadOnlyList<LogEntry> Recent
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    /// <summary>Path of the log file, or null when lines go to the console only.</summary>
    public static string? FilePath { get; private set; }

    /// <summary>How the log file is opened once its path was checked; tests put a disk that fills up here.</summary>
    internal static Func<string, FileMode, Stream> FileOpener { get; set; } = OpenStream;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (_silenced)
        {
            return;
        }

        var kept = message;
        if (message.Length > MaxLineLength)
        {
            // A stored value of 30 MB must not live on in the recent lines or reach a subscriber whole.
            var cut = SafeCut(message, MaxLineLength);
            kept = string.Concat(message.AsSpan(0, cut), CutMark, (message.Length - cut).ToString(CultureInfo.InvariantCulture), CutMarkEnd);
        }

        var entry = new LogEntry(level, kept, context);
        lock (_gate)
        {
            if (_recent.Count >= RecentCap)
            {
                _recent.RemoveRange(0, RecentCap / 10);
            }

            _recent.Add(entry);
            var length = Compose(level, message, context);
            if (EchoToConsole)
            {
                try
                {
                    Console.Error.Write(_line, 0, length);
                }
                catch (IOException)
                {
                    // Standard error on a full disk or a closed pipe: the line still reaches the file and the subscribers.
                }
            }

            if (_file is not null)
            {
                WriteToFile(Encoding.UTF8.GetBytes(_line, 0, length, _bytes, 0));
            }
        }

        LineWritten?.Invoke(entry);
    }

    /// <summary>
    /// Starts (or moves) the log file; the file is appended to, line by line. Anything but a regular file or a new
    /// one (a symbolic link, a named pipe, a device, a folder) is refused with an <see cref="IOException"/> saying
    /// what it is, unopened: the log never writes through a link, which could point anywhere.
    /// </summary>
    public static void OpenFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        lock (_gate)
        {
            CloseFileLocked();
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            _file = OpenChecked(full, FileMode.Append);
            _fileLength = _file.Length;
            FilePath = path;
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            CloseFileLocked();
        }
    }

    public static void ClearRecent()
    {
        lock (_gate)
        {
            _recent.Clear();
        }
    }

    /// <summary>Whether any line of the given level was written since the last <see cref="ClearRecent"/>.</summary>
    public static bool Any(LogLevel level)
    {
        lock (_gate)
        {
            foreach (var entry in _recent)
            {
                if (entry.Level == level)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a line with exactly this message was written since the last <see cref="ClearRecent"/>.</summary>
    public static bool Contains(string message)
    {
        lock (_gate)
        {
            foreach (var entry in _recent)
            {
                if (entry.Message == message)
                {
                    return true;
                }
            }

            return false;
        }
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost; the file is let go all the same.
        }

        _file = null;
        FilePath = null;
        _dropped = 0;
        _dropReason = null;
        _lineLeftOpen = false;
    }

    /// <summary>The line as written, in <see cref="_line"/>: prefix, message, context, escaped and cut; returns its length.</summary>
    private static int Compose(LogLevel level, string message, object? context)
    {
        var n = 0;
        var left = 0;
        Append(LogEntry.PrefixOf(level), ref n, ref left);
        Append(message, ref n, ref left);
        if (context is not null)
        {
            Append(" (", ref n, ref left);
            Append(context.ToString() ?? string.Empty, ref n, ref left);
            Append(")", ref n, ref left);
        }

        if (left > 0)
        {
            var span = _line.AsSpan();
            CutMark.CopyTo(span[n..]);
            n += CutMark.Length;
            left.TryFormat(span[n..], out var digits, provider: CultureInfo.InvariantCulture);
            n += digits;
            CutMarkEnd.CopyTo(span[n..]);
            n += CutMarkEnd.Length;
        }

        Environment.NewLine.CopyTo(_line.AsSpan(n));
        return n + Environment.NewLine.Length;
    }

    /// <summary>Appends <paramref name="text"/> while the line has room; counts in <paramref name="left"/> what did not fit.</summary>
    private static void Append(string text, ref int n, ref int left)
    {
        if (left > 0)
        {
            left += text.Length;
            return;
        }

        var line = _line.AsSpan(0, MaxLineLength);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var room = line.Length - n;
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            // Line breaks and tabs stay (a stack trace keeps its lines); any other control character is escaped.
            var kept = pair || !Printable.IsUnsafe(c) || c is '\n' or '\t' || (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n');
            var width = pair ? 2 : kept ? 1 : (c < 0x100 ? 4 : 6);
            if (width > room)
            {
                left += text.Length - i;
                return;
            }

            if (pair)
            {
                line[n++] = c;
                line[n++] = text[++i];
            }
            else if (kept)
            {
                line[n++] = c;
            }
            else
            {
                n += Printable.EscapeInto(c, line[n..]);
            }
        }
    }

    /// <summary>Where to cut <paramref name="text"/> at most <paramref name="length"/> characters in without halving a surrogate pair.</summary>
    private static int SafeCut(string text, int length) => char.IsLowSurrogate(text[length]) && char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;

    private static void WriteToFile(int count)
    {
        if (_fileLength + count > MaxFileBytes && _fileLength > 0)
        {
            Rotate();
        }

        if (_file is null)
        {
            return;
        }

        if (_dropped > 0)
        {
            // Space came back only if the note goes in; until then each line is one more dropped.
            if (!TryWrite(_noteBytes.AsSpan(0, ComposeDroppedNote())))
            {
                _dropped++;
                return;
            }

            _dropped = 0;
            _dropReason = null;
        }

        if (!TryWrite(_bytes.AsSpan(0, count)))
        {
            _dropped++;
        }
    }

    private static bool TryWrite(ReadOnlySpan<byte> bytes)
    {
        var file = _file!;
        try
        {
            if (_lineLeftOpen)
            {
                // A write cut short by the full disk left half a line: the next one starts on its own line.
                file.Write(_newLine);
                _fileLength += _newLine.Length;
                _lineLeftOpen = false;
            }

            file.Write(bytes);
            _fileLength += bytes.Length;
            return true;
        }
        catch (IOException ex)
        {
            _dropReason ??= ex.Message;
            try
            {
                // What of the line got in stays; the next write goes after it.
                var length = file.Length;
                _lineLeftOpen |= length > _fileLength;
                _fileLength = length;
                file.Seek(0, SeekOrigin.End);
            }
            catch (IOException)
            {
            }

            return false;
        }
    }

    private static int ComposeDroppedNote()
    {
        var span = _noteChars.AsSpan();
        var n = 0;
        Put(LogEntry.PrefixOf(LogLevel.Warning), span, ref n);
        _dropped.TryFormat(span[n..], out var digits, provider: CultureInfo.InvariantCulture);
        n += digits;
        Put(_dropped == 1 ? " log line was dropped: the log file could not be written (" : " log lines were dropped: the log file could not be written (", span, ref n);
        var reason = _dropReason ?? "unknown";
        Put(reason.AsSpan(0, Math.Min(reason.Length, span.Length - n - 16)), span, ref n);
        Put(")", span, ref n);
        Put(Environment.NewLine, span, ref n);
        return Encoding.UTF8.GetBytes(_noteChars, 0, n, _noteBytes, 0);
    }

    private static void Put(ReadOnlySpan<char> text, Span<char> span, ref int n)
    {
        text.CopyTo(span[n..]);
        n += text.Length;
    }

    /// <summary>Moves the full file aside as <c>.1</c> and starts a fresh one; when it cannot be moved, the file starts afresh in place.</summary>
    private static void Rotate()
    {
        var path = Path.GetFullPath(FilePath!);
        var shownPath = FilePath;
        try
        {
            _file!.Dispose();
        }
        catch (IOException)
        {
        }

        _file = null;
        string? kept = null;
        try
        {
            // A rename replaces whatever is at the old name, a link included, and never writes through it.
            File.Move(path, path + OldFileSuffix, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            kept = ex.Message;
        }

        try
        {
            _file = OpenChecked(path, kept is null ? FileMode.Append : FileMode.Create);
            _fileLength = _file.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = null;
            FilePath = null;
            WriteConsoleOnly($"WARN  The log file {shownPath} could not be started afresh ({ex.Message}); logging to the console only");
            return;
        }

        if (kept is not null)
        {
            TryWrite(Encoding.UTF8.GetBytes($"WARN  The full log could not be kept as {Path.GetFileName(path)}{OldFileSuffix} ({kept}); it was started afresh{Environment.NewLine}"));
        }
    }

    private static void WriteConsoleOnly(string line)
    {
        if (!EchoToConsole)
        {
            return;
        }

        try
        {
            Console.Error.WriteLine(Printable.Escape(line));
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Opens the log file after making sure the path is a regular file or nothing yet, never a link.</summary>
    private static Stream OpenChecked(string path, FileMode mode)
    {
        CheckWritable(path);
        var stream = FileOpener(path, mode);
        // A link slipped in between the look and the opening would have been followed: let go of it.
        var after = RegularFile.KindOf(path, followLinks: false);
        if (after != FileKind.Regular)
        {
            stream.Dispose();
            throw Refused(path, after);
        }

        return stream;
    }

    private static void CheckWritable(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: false);
        if (kind is not (FileKind.Regular or FileKind.Missing))
        {
            throw Refused(path, kind);
        }
    }

    private static IOException Refused(string path, FileKind kind) => kind == FileKind.SymbolicLink
        ? new IOException($"{Printable.Escape(path)} is a symbolic link: the log is never written through one")
        : new IOException($"{Printable.Escape(path)} is {RegularFile.Describe(kind)}, not a regular file");

    // Unbuffered: a write either reaches the file or fails on the spot, and nothing waits in a buffer to fail later.
    private static Stream OpenStream(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
}
