using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>Opening the game's store so that a broken data folder never stops the game from starting.</summary>
public static class KeyValueStores
{
    /// <summary>
    /// Opens the SQLite store at <paramref name="path"/>. When the folder or file cannot be created
    /// or written, logs one warning and returns a <see cref="MemoryKeyValueStore"/> instead, with
    /// <paramref name="problem"/> set to a line to show the player; otherwise <paramref name="problem"/> is null.
    /// An unreadable file is not a problem here: it is set aside and the store reports <see cref="SqliteKeyValueStore.WasReset"/>.
    /// </summary>
    public static IKeyValueStore OpenOrFallback(string path, out string? problem, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        try
        {
            var store = SqliteKeyValueStore.Open(path, clock);
            problem = null;
            return store;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException)
        {
            problem = "Progress cannot be saved: " + Describe(path, ex);
            Log.Warning($"Progress store {path} cannot be opened, keeping progress in memory only: {ex.GetType().Name}: {ex.Message}");
            return new MemoryKeyValueStore();
        }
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
}
