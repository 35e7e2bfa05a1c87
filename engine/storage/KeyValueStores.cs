using Engine.Assets;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>Opening the game's store so that a broken data folder never stops the game from starting.</summary>
public static class KeyValueStores
{
    /// <inheritdoc cref="OpenOrFallback(string, out string?, out bool, TimeProvider?)"/>
    public static IKeyValueStore OpenOrFallback(string path, out string? problem, TimeProvider? clock = null) =>
        OpenOrFallback(path, out problem, out _, clock);

    /// <summary>
    /// Opens the SQLite store at <paramref name="path"/>, with <paramref name="problem"/> set to a line to show the
    /// player when progress cannot be saved, otherwise null:
    /// <list type="bullet">
    /// <item>A store that opens but cannot be written (locked, read-only) is returned as it is: it keeps progress in
    /// memory and saves it once the file takes writes again.</item>
    /// <item>When the folder or file cannot be created or written, a <see cref="MemoryKeyValueStore"/> holding what
    /// the file has saved, if it can be read, is returned instead, with one warning logged.</item>
    /// <item>A file written by a newer version of the game is left as it is, <paramref name="fromNewerVersion"/> is
    /// set and an empty <see cref="MemoryKeyValueStore"/> is returned.</item>
    /// </list>
    /// An unreadable file is not a problem here: it is set aside and the store reports <see cref="SqliteKeyValueStore.WasReset"/>.
    /// </summary>
    public static IKeyValueStore OpenOrFallback(string path, out string? problem, out bool fromNewerVersion, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        fromNewerVersion = false;

        // A pipe or a device in the store's place is never opened (a pipe would wait for a writer for ever) nor
        // set aside: the game plays on memory and says so.
        if (KindOf(path) is not (FileKind.Missing or FileKind.Regular or FileKind.Directory) and var kind)
        {
            problem = $"Progress cannot be saved: {path} is {RegularFile.Describe(kind)}, not a regular file.";
            Log.Warning($"Progress store {path} is {RegularFile.Describe(kind)}, not a regular file: progress is kept in memory only");
            return new MemoryKeyValueStore();
        }

        try
        {
            var store = SqliteKeyValueStore.Open(path, clock);
            problem = store.WriteProblem is { } why ? $"Progress cannot be saved: {store.Path} cannot be written ({why.TrimEnd('.')})." : null;
            return store;
        }
        catch (NewerStoreVersionException ex)
        {
            return FromNewerVersion(ex, out problem, out fromNewerVersion);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            problem = "Progress cannot be saved: " + Describe(path, ex);
            Dictionary<string, StoredValue>? saved;
            try
            {
                saved = SqliteKeyValueStore.ReadWithoutWriting(path);
            }
            catch (NewerStoreVersionException newer)
            {
                return FromNewerVersion(newer, out problem, out fromNewerVersion);
            }
            catch (Exception unread) when (unread is IOException or UnauthorizedAccessException or SqliteException)
            {
                Log.Info($"Progress store {path} cannot be read either: {unread.GetType().Name}: {unread.Message}");
                saved = null;
            }

            if (saved is null)
            {
                Log.Warning($"Progress store {path} cannot be opened, keeping progress in memory only: {ex.GetType().Name}: {ex.Message}");
                return new MemoryKeyValueStore();
            }

            Log.Warning($"Progress store {path} cannot be written, so its {saved.Count} saved values are read and the game goes on with them in memory only: {ex.GetType().Name}: {ex.Message}");
            return new MemoryKeyValueStore(saved);
        }
    }

    private static MemoryKeyValueStore FromNewerVersion(NewerStoreVersionException ex, out string? problem, out bool fromNewerVersion)
    {
        fromNewerVersion = true;
        problem = $"Progress cannot be saved: {ex.Path} was saved by a newer version of the game.";
        Log.Warning($"{ex.Message}; it is left as it is and progress is kept in memory only");
        return new MemoryKeyValueStore();
    }

    // Meant for the player, so it names the place and leaves the exception type to the log.
    private static string Describe(string path, Exception ex)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath) ?? fullPath;
        return ex switch
        {
            UnauthorizedAccessException => $"no permission to write to {folder}.",
            DirectoryNotFoundException or FileNotFoundException => $"the folder {folder} cannot be created.",
            SqliteException sqlite => $"{fullPath} cannot be opened ({sqlite.Message.TrimEnd('.')}).",
            _ => ex.Message,
        };
    }

    private static FileKind KindOf(string path)
    {
        try
        {
            return RegularFile.KindOf(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // What cannot even be looked at is left to the opening below, which says why.
            return FileKind.Missing;
        }
    }
}
