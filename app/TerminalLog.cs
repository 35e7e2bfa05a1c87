using System.Text;
using Engine.Diagnostics;

namespace Tarn.App;

/// <summary>
/// What of the log reaches the terminal: warnings and errors, the run's first and last line, the lines telling of
/// what the player is told about their progress, and every line with <c>--debug</c> or while there is no log file
/// to keep them. The game's other lines (its menus, its boards, the window's and the sound library's reports) go to
/// the log file only.
/// </summary>
internal static class TerminalLog
{
    // Set around one line on the thread writing it: the log raises its subscribers on that thread, in the call.
    [ThreadStatic]
    private static bool _announcing;

    [ThreadStatic]
    private static bool _quiet;

    private static bool _everyLine;
    private static bool _attached;
    private static volatile string? _notice;
    private static volatile bool _announced;

    /// <summary>While true no line reaches the terminal (a report printed on the output already).</summary>
    public static bool Muted { get; set; }

    /// <summary>Whether the terminal has been taken over and the run's first line is still to be written.</summary>
    public static bool AwaitsFirstLine => _attached && !_announced;

    /// <summary>Whether an error written to the log is seen on the terminal.</summary>
    public static bool ShowsErrors => (_attached && !Muted) || Log.EchoToConsole;

    /// <summary>Takes the terminal over from the log's own echo; <paramref name="everyLine"/> shows every line (<c>--debug</c>).</summary>
    public static void Attach(bool everyLine)
    {
        _everyLine = everyLine;
        if (_attached)
        {
            return;
        }

        _attached = true;
        _announced = false;
        Log.EchoToConsole = false;
        Log.LineWritten += OnLine;
    }

    /// <summary>Gives the terminal back to the log's own echo.</summary>
    public static void Detach()
    {
        if (!_attached)
        {
            return;
        }

        Log.LineWritten -= OnLine;
        Log.EchoToConsole = true;
        _attached = false;
        _notice = null;
    }

    /// <summary>Lines that quote <paramref name="notice"/>, what the player reads on the start menu, reach the terminal too.</summary>
    public static void ShowLinesQuoting(string notice) => _notice = notice;

    /// <summary>Logs an information line that the terminal shows too: what a player starting the game from a shell should read.</summary>
    public static void Announce(string message)
    {
        _announcing = true;
        try
        {
            Log.Info(message);
        }
        finally
        {
            _announcing = false;
            _announced = true;
        }
    }

    /// <summary>Logs a line that the terminal shows only with <c>--debug</c>, whatever its level: another library's chatter.</summary>
    public static void Quiet(LogLevel level, string message)
    {
        _quiet = true;
        try
        {
            Log.Write(level, message);
        }
        finally
        {
            _quiet = false;
        }
    }

    private static void OnLine(LogEntry entry)
    {
        if (Muted)
        {
            return;
        }

        var shown = _everyLine || Log.FilePath is null || _announcing || (!_quiet && entry.Level >= LogLevel.Warning)
            || (_notice is { } notice && entry.Message.Contains(notice, StringComparison.Ordinal));
        if (!shown)
        {
            return;
        }

        try
        {
            Console.Error.Write(Printed(entry.Format()));
        }
        catch (IOException)
        {
            // A closed or full standard error: the line is in the file and with the subscribers all the same.
        }
    }

    /// <summary>The line as the log writes it to a console: escaped, its line breaks and tabs kept (a stack trace keeps its lines).</summary>
    private static string Printed(string line)
    {
        var text = new StringBuilder(line.Length + 8);
        var start = 0;
        for (var i = 0; i <= line.Length; i++)
        {
            if (i < line.Length && line[i] is not ('\n' or '\t'))
            {
                continue;
            }

            text.Append(Printable.Escape(line[start..i].TrimEnd('\r')));
            if (i < line.Length)
            {
                text.Append(line[i] == '\n' ? Environment.NewLine : "\t");
            }

            start = i + 1;
        }

        return text.Append(Environment.NewLine).ToString();
    }
}
