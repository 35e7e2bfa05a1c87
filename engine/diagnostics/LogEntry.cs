namespace Engine.Diagnostics;

/// <summary>One line of the debug log, with the message kept exactly as written (rich-text tags included).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context)
{
    /// <summary>The line as it is written to the console and the log file.</summary>
    public string Format() => Context is null ? PrefixOf(Level) + Message : $"{PrefixOf(Level)}{Message} ({Context})";

    internal static string PrefixOf(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN  ",
        LogLevel.Error => "ERROR ",
        _ => "INFO  ",
    };
}
