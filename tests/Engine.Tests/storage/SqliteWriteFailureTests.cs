/*
 * Makes the file refuse writes, then compares what the store answers with what StoreFile.Read
 * finds on disk. Refuse or HoldWriteLock sets up the obstacle, and disposing what they return
 * lifts it. Time moves only through _clock, which each store is opened with, so a test decides
 * when a failed write may be tried again; WriteAttempts and the log show how often the store tried
 * and what it reported.
 */
using Engine.Diagnostics;
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>A store whose file stops taking writes: the game goes on with its values, and they are saved once the file takes them.</summary>
public sealed class SqliteWriteFailureTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2024, 3, 1, 10, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty list of recent
    /// log entries to count in.
    /// </summary>
    public SqliteWriteFailureTests()
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
    }

    private string StorePath => _folder.File("progress.db");

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("locked by another program")]
    [InlineData("a table that refuses writes")]
    public void Values_set_while_the_file_refuses_them_are_kept_and_saved_with_the_next_write_that_succeeds(string cause)
    {
        using var store = SqliteKeyValueStore.Open(StorePath, _clock);
        // Saved before the refusal begins, so the file has an old value to be found unchanged
        // later.
        store.SetInt("level", 1);

        using (Refuse(cause))
        {
            store.SetInt("level", 2);
            using (store.BeginBatch())
            {
                store.SetString("CurrencyKeyMoney", "35");
                store.SetInt("item", 1);
            }

            // The item was set and is deleted again before either change could be saved, so it
            // must be missing from the file at the end.
            store.DeleteKey("item");
            Assert.Equal((2, "35", false), (store.GetInt("level"), store.GetString("CurrencyKeyMoney"), store.HasKey("item")));
            Assert.NotNull(store.WriteProblem);
            Assert.Equal("int 1", StoreFile.Read(StorePath)["level"]);
        }

        // After a failed write, sets do not touch the file until this interval is over. Moving on
        // by exactly that much is enough for the next set to try.
        _clock.Advance(SqliteKeyValueStore.RetryInterval);
        store.SetInt("next", 3);

        Assert.Null(store.WriteProblem);
        // The whole content is compared: one set of "next" also brings in the values held back,
        // and the deleted item does not turn up.
        Assert.Equal(
            new Dictionary<string, string> { ["level"] = "int 2", ["CurrencyKeyMoney"] = "text 35", ["next"] = "int 3" },
            StoreFile.Read(StorePath));
        // Several changes were refused, but the log gets one warning for the whole spell and one
        // notice when it ends.
        Assert.Equal(1, Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be written", StringComparison.Ordinal)));
        Assert.Equal(1, Log.Recent.Count(e => e.Message.Contains("takes writes again", StringComparison.Ordinal)));
    }

    [Fact]
    public void While_writes_fail_sets_leave_the_file_alone_until_the_retry_interval_is_over_and_a_save_always_tries()
    {
        using var store = SqliteKeyValueStore.Open(StorePath, _clock);
        // Opening may already count as an attempt, so the checks below are relative to this
        // number.
        var opened = store.WriteAttempts;
        // Declared after the store and so disposed before it, which means the lock is gone when
        // the store closes.
        using var held = StoreFile.HoldWriteLock(StorePath);

        // A frame loop setting a changing value every frame.
        for (var frame = 0; frame < 120; frame++)
        {
            store.SetInt("frame", frame);
        }

        // Of the 120 sets only the first tried the file; the other 119 changed the value in memory
        // alone.
        Assert.Equal(opened + 1, store.WriteAttempts);
        store.Save();
        Assert.Equal(opened + 2, store.WriteAttempts);
        // Half an interval is too short for a set to try. With the next step the clock stands at
        // one and a half intervals, and a set tries again.
        _clock.Advance(SqliteKeyValueStore.RetryInterval / 2);
        store.SetInt("frame", 500);
        Assert.Equal(opened + 2, store.WriteAttempts);
        _clock.Advance(SqliteKeyValueStore.RetryInterval);
        store.SetInt("frame", 501);
        Assert.Equal(opened + 3, store.WriteAttempts);
        Assert.Equal(501, store.GetInt("frame"));
    }

    [Fact]
    public void A_store_locked_when_it_opens_is_read_and_saves_once_the_lock_is_gone()
    {
        using (var first = SqliteKeyValueStore.Open(StorePath, _clock))
        {
            first.SetInt("CurrentLevel", 4);
        }

        IKeyValueStore store;
        string? problem;
        using (StoreFile.HoldWriteLock(StorePath))
        {
            // The lock stops writes but not reads, so the store can load the 4 it finds. The 5 set
            // next stays in memory.
            store = KeyValueStores.OpenOrFallback(StorePath, out problem, _clock);
            store.SetInt("CurrentLevel", 5);
        }

        using (store)
        {
            Assert.Contains("cannot be written", problem, StringComparison.Ordinal);
            // Unlike a folder that cannot be written, a lock may go away, so this is still the
            // SQLite store even though a problem is reported.
            Assert.True(store.IsPersistent);
            Assert.Equal(5, store.GetInt("CurrentLevel"));
            // Lifting the lock writes nothing by itself; the file waits for the next attempt.
            Assert.Equal("int 4", StoreFile.Read(StorePath)["CurrentLevel"]);

            // The clock has not moved since the failure, so this also shows that Save does not
            // wait for the retry interval.
            store.Save();
            Assert.Equal("int 5", StoreFile.Read(StorePath)["CurrentLevel"]);
            Assert.Null(((SqliteKeyValueStore)store).WriteProblem);
        }
    }

    /// <summary>
    /// Call it only once the store has made its tables, as the trigger is put on one of them. Both
    /// obstacles leave the file readable, which the tests need to look at it meanwhile.
    /// </summary>
    private IDisposable Refuse(string cause)
    {
        switch (cause)
        {
            case "locked by another program":
                return StoreFile.HoldWriteLock(StorePath);
            default:
                StoreFile.Run(StorePath, "CREATE TRIGGER refuse BEFORE INSERT ON store_entries BEGIN SELECT RAISE(ABORT, 'this table takes no writes'); END;");
                return new Undo(() => StoreFile.Run(StorePath, "DROP TRIGGER refuse;"));
        }
    }

    /// <summary>
    /// Lets a using block lift the obstacle on the way out, even when an assertion inside it fails.
    /// </summary>
    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
