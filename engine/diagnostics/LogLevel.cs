namespace Engine.Diagnostics;

/// <summary>How serious a log line is; errors are what soak tests look for.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
