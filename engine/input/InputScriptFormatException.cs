namespace Engine.Input;

/// <summary>A line of an input script that could not be read; the message names the line and the problem.</summary>
public sealed class InputScriptFormatException : FormatException
{
    public InputScriptFormatException()
    {
    }

    public InputScriptFormatException(string message)
        : base(message)
    {
    }

    public InputScriptFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public InputScriptFormatException(int lineNumber, string message)
        : base(message)
    {
        LineNumber = lineNumber;
    }

    /// <summary>The line the problem is on, counting from 1.</summary>
    public int LineNumber { get; }
}
