namespace Engine.Assets;

/// <summary>What a path names, as the file system tells it without opening anything.</summary>
public enum FileKind
{
    /// <summary>Nothing is there (or, when links are followed, a link leads nowhere).</summary>
    Missing,

    Regular,

    Directory,

    /// <summary>Only reported when links are not followed.</summary>
    SymbolicLink,

    /// <summary>A FIFO: opening it waits for the other end, so it is never opened.</summary>
    NamedPipe,

    CharacterDevice,

    BlockDevice,

    Socket,

    Other,
}
