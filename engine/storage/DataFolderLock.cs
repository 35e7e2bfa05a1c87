namespace Engine.Storage;

/// <summary>
/// One game per data folder: an operating-system lock on <see cref="StorePaths.LockFileName"/> in the folder, held
/// for as long as this object lives. Two copies of the game on one folder would each keep their own progress in
/// memory and roll the other's back. The operating system drops the lock with the process, so a copy that was
/// killed never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream? _file;

    private DataFolderLock(string path, FileStream? file)
    {
        Path = path;
        _file = file;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// False when the folder cannot hold a lock file (it cannot be created or written, and none is there): then no
    /// copy of the game can write its progress there either, so there is nothing to guard.
    /// </summary>
    public bool IsHeld => _file is not null;

    /// <summary>Takes the lock of <paramref name="folder"/>, creating the folder when it can; null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), StorePaths.LockFileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null);
        }

        try
        {
            return new DataFolderLock(path, Lock(path, FileMode.OpenOrCreate, FileAccess.ReadWrite));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path))
            {
                return new DataFolderLock(path, null);
            }
        }

        // The file is there: either another copy holds it, or it cannot be written here (a read-only folder or
        // file), and a lock taken through reading works as well.
        try
        {
            return new DataFolderLock(path, Lock(path, FileMode.Open, FileAccess.Read));
        }
        catch (UnauthorizedAccessException)
        {
            return new DataFolderLock(path, null);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file?.Dispose();

    // FileShare.None is the operating system's exclusive lock (flock on Unix): a second open of the file fails.
    private static FileStream Lock(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None);
}
