/*
 * Checks how KeyValueStores.OpenOrFallback chooses a store. It hands back a usable store in each
 * case here, and its out parameter says why progress cannot be saved, or is null when it can.
 * Places that cannot be written lead to a MemoryKeyValueStore, filled from the file where that can
 * still be read. A damaged file in a writable folder still leads to the SQLite store, because a
 * fresh file can take its place.
 */
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoresTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The cases fail at different points: a folder cannot be created below a file, /proc takes no
    /// new entries, and a folder cannot be opened as a database file.
    /// </summary>
    [Theory]
    [InlineData("parent is a file")]
    [InlineData("under /proc")]
    [InlineData("path is a folder")]
    public void An_unwritable_location_falls_back_to_memory_with_a_message(string where)
    {
        // Tests may run as root, so a read-only permission would not stop the writes; these places do.
        var path = where switch
        {
            "parent is a file" => Path.Combine(_folder.File("a-file"), "data", "progress.db"),
            "under /proc" => "/proc/tarn-" + Guid.NewGuid().ToString("N") + "/progress.db",
            _ => _folder.File("progress.db"),
        };
        // Both obstacles are made in every case, but only the one that path runs into matters.
        File.WriteAllText(_folder.File("a-file"), "not a folder");
        Directory.CreateDirectory(_folder.File("progress.db"));

        Log.EchoToConsole = false;
        // The log is shared by the whole process, so old entries are dropped here and the count
        // below also filters by this test's own path.
        Log.ClearRecent();
        using var store = KeyValueStores.OpenOrFallback(path, out var problem);

        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.False(store.IsPersistent);
        Assert.NotNull(problem);
        Assert.StartsWith("Progress cannot be saved: ", problem, StringComparison.Ordinal);
        // The message for the player names the folder, while the log entry checked next names the
        // full path.
        Assert.Contains(Path.GetDirectoryName(path)!, problem, StringComparison.Ordinal);
        Assert.Equal(1, Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains("memory only", StringComparison.Ordinal)));
        store.SetInt("level", 2);
        Assert.Equal(2, store.GetInt("level"));
    }

    [Fact]
    public async Task A_named_pipe_in_the_stores_place_is_never_opened_and_the_game_plays_on_memory()
    {
        // Where named pipes cannot be made, the test ends here and counts as passed.
        if (!Tests.Support.ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        using var scratch = new Tests.Support.ScratchFolder();
        var pipe = scratch.Fifo("progress.db");
        Log.EchoToConsole = false;

        // Opening a pipe for reading waits for a writer: a store that tried would never come back.
        var opening = Task.Run(() => KeyValueStores.OpenOrFallback(pipe, out var problem) is MemoryKeyValueStore && problem!.Contains("named pipe", StringComparison.Ordinal));

        // The delay turns an opening that hangs into a failed assertion after 30 seconds instead
        // of a test run that never ends.
        var done = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(done == opening, "opening a store on a named pipe never came back");
        // Awaiting the finished task gives its result and also rethrows anything the opening
        // threw.
        Assert.True(await opening);
        // The pipe must still be in its place, neither replaced by a store file nor moved aside.
        Assert.Equal(FileKind.NamedPipe, RegularFile.KindOf(pipe));
    }

    [Fact]
    public void A_readable_store_in_a_folder_that_cannot_be_written_is_read_into_memory()
    {
        var data = Path.Combine(_folder.Path, "data");
        var path = Path.Combine(data, "progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("CurrentLevel", 4);
            store.SetString("CurrencyKeyMoney", "85");
        }

        IKeyValueStore opened;
        string? problem;
        using (UnwritableFolder.Make(data))
        {
            // Only the opening happens while the folder is unwritable. The values are checked
            // after that, on a memory store, so they must have been copied out of the file by the
            // time this call returned.
            opened = KeyValueStores.OpenOrFallback(path, out problem);
        }

        using (opened)
        {
            Assert.IsType<MemoryKeyValueStore>(opened);
            Assert.StartsWith("Progress cannot be saved: ", problem, StringComparison.Ordinal);
            Assert.Equal((4, "85"), (opened.GetInt("CurrentLevel"), opened.GetString("CurrencyKeyMoney")));
            opened.SetInt("CurrentLevel", 5);
            Assert.Equal(5, opened.GetInt("CurrentLevel"));
        }
    }

    [Fact]
    public void A_writable_location_opens_the_sqlite_store_without_a_problem()
    {
        var path = _folder.File("progress.db");
        // This is no SQLite database, so the store has to start afresh. That shows as WasReset,
        // not as a problem, because progress can be saved from here on.
        File.WriteAllText(path, "garbage");

        using var store = KeyValueStores.OpenOrFallback(path, out var problem);

        Assert.Null(problem);
        Assert.True(store.IsPersistent);
        Assert.True(Assert.IsType<SqliteKeyValueStore>(store).WasReset);
    }
}
