using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// The debug log: plain text lines to the console, an optional log file and any subscriber.
/// Safe to call before any host exists; lines are written at once, in call order.
/// </summary>
public static class Log
{
    private static readonly object _gate = new();
    private static StreamWriter? _file;
    private const int RecentCap = 10_000;

    // Sized for the cap up front (about 240 KB): a list that doubled as the lines came would allocate mid-game.
    private static readonly List<LogEntry> _recent = new(RecentCap);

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

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context);
        lock (_gate)
        {
            if (_recent.Count >= RecentCap)
            {
                _recent.RemoveRange(0, RecentCap / 10);
            }

            _recent.Add(entry);
            // Written in pieces rather than formatted: a line logged every frame (a held drag) allocates nothing.
            if (EchoToConsole)
            {
                WriteLine(Console.Error, entry);
            }

            if (_file is not null)
            {
                WriteLine(_file, entry);
            }
        }

        LineWritten?.Invoke(entry);
    }

    private static void WriteLine(TextWriter writer, in LogEntry entry)
    {
        writer.Write(LogEntry.PrefixOf(entry.Level));
        writer.Write(entry.Message);
        if (entry.Context is { } context)
        {
            writer.Write(" (");
            writer.Write(context.ToString());
            writer.Write(')');
        }

        writer.WriteLine();
    }

    /// <summary>Starts (or moves) the log file; the file is appended to and flushed line by line.</summary>
    public static void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
    }

    /// <summary>Stops writing to the log file.</summary>
    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            FilePath = null;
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
}
