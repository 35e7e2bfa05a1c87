/*
 * Carries a LevelFileError alongside the exception message, with "?" and "$" standing in when no
 * file or place is given.
 */
namespace Tarn.Content.Levels;

/// <summary>A level file refused while reading it.</summary>
public sealed class LevelFileException : Exception
{
    public LevelFileException(LevelFileError error)
        : base(error?.ToString())
    {
        Error = error!;
    }

    public LevelFileException()
        : this(new LevelFileError("?", "$", "unknown problem"))
    {
    }

    public LevelFileException(string message)
        : this(new LevelFileError("?", "$", message))
    {
    }

    public LevelFileException(string message, Exception inner)
        : base(message, inner)
    {
        // Set here because this constructor calls the base directly to keep the inner exception.
        Error = new LevelFileError("?", "$", message);
    }

    public LevelFileError Error { get; }
}
