/*
 * Checks from outside the process that the game survives a progress store it cannot write and a
 * data folder shared with another copy. Each test prepares a temporary folder, starts the real
 * executable through Tarn, and judges it by exit code, stderr, log lines and StoreSnapshot. Writes
 * are blocked in two ways: a second SQLite connection holding an open write transaction, or a
 * trigger that aborts inserts. The lock lasts exactly as long as the connection returned by a
 * helper, so the using block around a run decides when the game can write again.
 */
using System.Globalization;
using Engine.Input;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>
/// A progress store that stops taking writes (another program's lock, a table that refuses them), and a second copy of
/// the game on the same data folder: the game plays on, the player is told, and progress is never rolled back.
/// </summary>
[Collection(InProcessCollection.Name)]
public class StoreWriteFailureTests
{
    private const string NotSaved = "Progress will not be saved: the data folder cannot be written.";
    /// <summary>
    /// Kept as text because it is both a command-line argument and part of the expected quit line.
    /// It must leave room for the whole level-one script: the unlocked run has to reach
    /// CurrentLevel 2 within it.
    /// </summary>
    private const string Frames = "1300";
    private const int IdleFrames = 6000;

    [Fact]
    public void UnderAStoreLockedByAnotherProgramTheGamePlaysALevelQuitsCleanlyAndThePlayerIsTold()
    {
        using var dir = new TempDir();
        var levelOne = SolutionScripts.Record(1, dir["level01.script"]);
        var data = dir["data"];
        // A short unlocked run comes first, so the snapshot to compare against already holds what
        // a plain start writes.
        Assert.Equal(0, Tarn.Run("--headless", "--frames", "30", "--data-dir", data).ExitCode);
        var before = StoreSnapshot.Read(data, "before the run");

        Tarn.Result locked;
        // The lock must be gone before the next snapshot and the free run, so only the run under
        // test sits inside this block.
        using (HoldWriteLock(Path.Combine(data, StorePaths.StoreFileName)))
        {
            locked = Tarn.Run("--headless", "--frames", Frames, "--script", levelOne, "--data-dir", data);
        }

        Assert.True(locked.ExitCode == 0, $"exit {locked.ExitCode}: {locked.Error}");
        Assert.Contains("database is locked", locked.Error, StringComparison.Ordinal);
        Assert.Contains("Notice shown: " + NotSaved, File.ReadAllText(Path.Combine(data, StorePaths.LogFileName)), StringComparison.Ordinal);
        Assert.Contains($"Tarn quit after {Frames} frames", locked.Error, StringComparison.Ordinal);
        // The snapshot's text lists its entries sorted by key, so this one comparison catches an
        // added, lost or changed value.
        Assert.Equal(before.ToString(), StoreSnapshot.Read(data, "after the locked run").ToString());

        // The same run once the lock is gone wins the level and saves it: the locked one played it as far.
        var free = Tarn.Run("--headless", "--frames", Frames, "--script", levelOne, "--data-dir", data);
        Assert.True(free.ExitCode == 0, $"exit {free.ExitCode}: {free.Error}");
        Assert.Equal(2, StoreSnapshot.Read(data, "after the free run").Int("CurrentLevel"));
    }

    [Fact]
    public async Task AStoreLockedByAnotherProgramWhileTheGameRunsNeverStopsItsWinAndThePlayerIsToldOnce()
    {
        using var dir = new TempDir();
        // The level's script a long idle while later, so the lock is surely taken before PLAY is pressed.
        var recorded = InputScript.Load(SolutionScripts.Record(1, dir["level01.script"]));
        var late = new InputScript();
        foreach (var e in recorded.Events)
        {
            // Shifting each event by the same amount keeps the gaps between inputs: events at
            // frames 40 and 55 move to 6040 and 6055.
            late.Add(e.Frame + IdleFrames, e.Event);
        }

        late.Save(dir["late.script"]);
        // Runs 200 frames past the last shifted input; a script ending at frame 900 gives 900 +
        // 6000 + 200 = 7100.
        var frames = (recorded.LastFrame + IdleFrames + 200).ToString(CultureInfo.InvariantCulture);
        var data = dir["data"];
        SqliteKeyValueStore.Open(Path.Combine(data, StorePaths.StoreFileName)).Dispose();

        using var game = Tarn.Launch("--headless", "--frames", frames, "--script", dir["late.script"], "--data-dir", data);
        string log;
        using (HoldWriteLockOnceOpened(data, out var opened))
        {
            // Awaiting this first surfaces a failure to take the lock here. The game is then
            // awaited inside the block, so the lock outlasts its final writes.
            await opened;
            await game.WaitForExitAsync();
            log = Tarn.ReadShared(Path.Combine(data, StorePaths.LogFileName));
        }

        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {log}");
        Assert.Single(Lines(log, "Notice shown: " + NotSaved));
        Assert.Single(Lines(log, "cannot be written (SQLite Error 5: 'database is locked')"));
        Assert.Contains($"Tarn quit after {frames} frames", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
    }

    [Fact]
    public void AStoreThatRefusesWritesAfterItOpenedLeavesTheGamePlayingAndThePlayerIsToldOnce()
    {
        using var dir = new TempDir();
        var levelOne = SolutionScripts.Record(1, dir["level01.script"]);
        using (var store = SqliteKeyValueStore.Open(dir["progress.db"]))
        {
            store.SetInt("MaxScoreKey", 5);
        }

        // The trigger is stored in the database file, so it also acts on the game's own
        // connection. Opening and reading still work; an insert aborts with SQLite's constraint
        // error, the 19 expected below.
        Sql(dir["progress.db"], "CREATE TRIGGER refuse BEFORE INSERT ON store_entries BEGIN SELECT RAISE(ABORT, 'this table takes no writes'); END;");

        var result = Tarn.Run("--headless", "--frames", Frames, "--script", levelOne, "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir[StorePaths.LogFileName]);
        Assert.Single(Lines(log, "Notice shown: " + NotSaved));
        Assert.Single(Lines(log, "cannot be written (SQLite Error 19: 'this table takes no writes')"));
        Assert.Contains($"Tarn quit after {Frames} frames", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ASecondCopyOnTheSameDataFolderIsRefusedAndOneThatWasKilledNeverKeepsTheNextOut()
    {
        using var dir = new TempDir();
        // The frame count is far beyond what the test needs, so this copy is still playing when
        // the second one starts.
        using (var first = Tarn.Launch("--headless", "--frames", "100000000", "--data-dir", dir.Path))
        {
            try
            {
                await Tarn.WaitForLog(dir.Path, "Tarn starting");
                var second = Tarn.Run("--headless", "--frames", "30", "--data-dir", dir.Path);

                Assert.Equal(3, second.ExitCode);
                Assert.Contains($"tarn: another copy of Tarn is already playing with the data folder {dir.Path}", second.Error, StringComparison.Ordinal);
                Assert.DoesNotContain("Tarn starting", second.Error, StringComparison.Ordinal);
            }
            finally
            {
                // Disposing a Process does not end it, so the kill sits in finally to run even
                // when an assertion fails. Waiting for the exit ensures the copy is gone before
                // the next start.
                first.Kill();
                first.WaitForExit();
            }
        }

        var next = Tarn.Run("--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Error}");
    }

    [Fact]
    public async Task TwoCopiesStartingTogetherOnADamagedFileSetItAsideOnceAndLeaveAStore()
    {
        using var dir = new TempDir();
        // A repeatable pattern wrapped to bytes, starting 7, 138, 13 (2 × 131 + 7 = 269, less
        // 256), which lacks the SQLite file header.
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)((i * 131) + 7)).ToArray();
        File.WriteAllBytes(dir["progress.db"], garbage);

        var runs = await Task.WhenAll(Enumerable.Range(0, 2).Select(_ => Task.Run(() => Tarn.Run("--headless", "--frames", "60", "--data-dir", dir.Path))));

        // The overlap is left to chance: a copy may be refused with 3 or, if the other has already
        // finished, play normally. At least one must succeed.
        Assert.All(runs, r => Assert.True(r.ExitCode is 0 or 3, $"exit {r.ExitCode}: {r.Error}"));
        Assert.Contains(runs, r => r.ExitCode == 0);
        // The inner assertion demands exactly one set-aside file and returns its path; its bytes
        // must be the damaged ones, untouched.
        Assert.Equal(garbage, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"))));
        // Called for its own check: it fails if the store left behind has to be set aside again.
        StoreSnapshot.Read(dir.Path, "after both");
    }

    /// <summary>
    /// Yields whole matching lines, so Assert.Single on the result proves a message was logged
    /// once, not merely that it appears.
    /// </summary>
    private static IEnumerable<string> Lines(string log, string containing) =>
        log.Split('\n').Where(line => line.Contains(containing, StringComparison.Ordinal));

    /// <summary>
    /// Takes the store's write lock as soon as the game has opened the store and built its first scene (its log says
    /// so), held until disposed; <paramref name="opened"/> completes once the lock is held.
    /// </summary>
    private static SqliteConnection HoldWriteLockOnceOpened(string dataDir, out Task opened)
    {
        // Returned still closed, so the caller's using owns it before the background task opens
        // it. Without pooling, disposal really closes the connection, which rolls back the
        // transaction and frees the lock.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dataDir, StorePaths.StoreFileName), Pooling = false }.ConnectionString);
        opened = Task.Run(async () =>
        {
            await Tarn.WaitForLog(dataDir, "Awake From GameManager");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
        });
        return connection;
    }

    /// <summary>Another program's connection holding the write lock of the file until it is disposed.</summary>
    private static SqliteConnection HoldWriteLock(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        // IMMEDIATE takes the write lock at once, where a plain BEGIN would wait for the first
        // write. The transaction belongs to the connection, so it outlives this command.
        command.CommandText = "BEGIN IMMEDIATE";
        command.ExecuteNonQuery();
        return connection;
    }

    private static void Sql(string path, string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
