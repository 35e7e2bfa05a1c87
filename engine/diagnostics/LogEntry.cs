namespace Engine.Diagnostics;

/// <summary>One line of the debug log, with the message kept exactly as written (rich-text tags included).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, object? Context)
{
    /// <summary>The line as it is written to the console and the log file.</summary>
    public string Format()
    {
        var prefix = Level switch
        {
            LogLevel.Warning => "WARN  ",
            LogLevel.Error => "ERROR ",
            _ => "INFO  ",
        };
        return Context is null ? prefix + Message : $"{prefix}{Message} ({Context})";
    }
}
