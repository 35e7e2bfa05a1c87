using System.Globalization;

namespace Engine.Storage;

/// <summary>The store file was written by a newer version of the game: it is left exactly as it is, never set aside.</summary>
public sealed class NewerStoreVersionException : IOException
{
    public NewerStoreVersionException()
    {
    }

    public NewerStoreVersionException(string message)
        : base(message)
    {
    }

    public NewerStoreVersionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public NewerStoreVersionException(string path, int version, int readableVersion)
        : base($"Progress store {path} has store version {version.ToString(CultureInfo.InvariantCulture)}, newer than the version {readableVersion.ToString(CultureInfo.InvariantCulture)} this game reads")
    {
        Path = path;
        Version = version;
    }

    /// <summary>The store file.</summary>
    public string? Path { get; }

    /// <summary>The store version the file says it has.</summary>
    public int Version { get; }
}
