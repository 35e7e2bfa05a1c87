/*
 * Runs the game on progress stores that are unwritable, damaged, of a newer version or filled with
 * odd values, and checks what is reported and what stays on disk. Most tests prepare a folder in a
 * TempDir, run the game headless through Tarn.Run, then compare its exit code, its log text and
 * the store file. One test instead hosts the content in this process, to read the labels of the
 * start menu. SavedProgress and Sql build the stores, and both close the file before the game
 * opens it.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Engine.Tests.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Microsoft.Data.Sqlite;
using Tarn.Content;

namespace App.Tests;

/// <summary>What the player and the console see when the progress store cannot be used as it is.</summary>
[Collection(InProcessCollection.Name)]
public class StoreFaultTests
{
    /// <summary>
    /// The tests compare these texts word for word with what follows "Notice shown: " in the
    /// output, so a change of wording in the game has to be repeated here.
    /// </summary>
    private const string NotSaved = "Progress will not be saved: the data folder cannot be written.";
    private const string Reset = "Your saved progress was damaged and has been reset.";
    private const string Newer = "Your progress was saved by a newer version of Tarn: it is left as it is, and this run's progress will not be saved.";

    [Fact]
    public void AnUnwritableDataFolderIsReportedAndTheGameIsPlayedWithProgressInMemory()
    {
        using var dir = new TempDir();
        // A folder under a regular file cannot be created, even by root.
        File.WriteAllText(dir["blocker"], "not a folder");
        // The data folder can never exist here, so no log file can be read from it: the checks
        // below use the process's error output.
        var dataDir = Path.Combine(dir["blocker"], "tarn");
        // Recording plays the level in this process, and the script goes beside the blocked
        // folder, where it can be written.
        var levelOne = SolutionScripts.Record(1, dir["level01.script"]);

        var result = Tarn.Run("--headless", "--frames", "900", "--data-dir", dataDir, "--script", levelOne);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"Progress cannot be saved: the folder {dataDir} cannot be created.", result.Error, StringComparison.Ordinal);
        Assert.Contains("kept in memory only", result.Error, StringComparison.Ordinal);
        Assert.Contains("Notice shown: " + NotSaved, result.Error, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 900 frames", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", result.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void ADamagedStoreIsSetAsideTheGameStartsAfreshAndThePlayerIsTold()
    {
        using var dir = new TempDir();
        var garbage = new byte[8192];
        for (var i = 0; i < garbage.Length; i++)
        {
            // The cast keeps the low 8 bits, so the bytes run 7, 138, 13 (269 - 256) and so on,
            // the same on each run. A SQLite file starts with the letter S (83), so this one
            // cannot be taken for a database.
            garbage[i] = (byte)((i * 131) + 7);
        }

        File.WriteAllBytes(dir["progress.db"], garbage);

        var result = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // Assert.Single fails on no file as well as on two, and returns the one name, which the
        // log must mention too.
        var setAside = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(setAside));
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains("Notice shown: " + Reset, log, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(setAside), log, StringComparison.Ordinal);
        StoreSnapshot.Read(dir.Path, "the fresh store");

        // The fresh store is the player's from now on: the next start has nothing to report.
        var next = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Error}");
        Assert.DoesNotContain("Notice shown", next.Error, StringComparison.Ordinal);
        // Still one file: the second start set nothing further aside.
        Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
    }

    [Fact]
    public void AReadableStoreInAFolderThatCannotBeWrittenIsPlayedWithItsProgressAndThePlayerIsTold()
    {
        using var dir = new TempDir();
        var data = SavedProgress(dir, level: 4, money: "85");

        // Declared outside the block so that just the run happens while the folder is unwritable;
        // the store is read back after the block has ended.
        Tarn.Result result;
        using (UnwritableFolder.Make(data))
        {
            result = Tarn.Run("--headless", "--frames", "120", "--data-dir", data);
        }

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // The three values are the keys SavedProgress writes: two level numbers and the money.
        Assert.Contains("3 saved values are read", result.Error, StringComparison.Ordinal);
        Assert.Contains("Notice shown: " + NotSaved, result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", result.Error, StringComparison.Ordinal);
        Assert.Equal((4, "85"), (StoreSnapshot.Read(data, "after the run").Int("CurrentLevel"), StoreSnapshot.Read(data, "after the run").Text("CurrencyKeyMoney")));
    }

    [Fact]
    public void ThePlayerSeesTheLevelAndTheMoneyOfAStoreThatCanBeReadButNotWritten()
    {
        using var dir = new TempDir();
        var data = SavedProgress(dir, level: 4, money: "85");
        IKeyValueStore store;
        string? problem;
        using (UnwritableFolder.Make(data))
        {
            // What the open decides while the folder is unwritable, the store and the problem
            // text, is what the rest of the test uses after the block.
            store = KeyValueStores.OpenOrFallback(Path.Combine(data, StorePaths.StoreFileName), out problem);
        }

        Log.EchoToConsole = false;
        // Takes over disposal of the store, which had to be assigned inside the block above. Being
        // declared before the host, it is disposed after it, so the host never outlives its store.
        using var played = store;
        using var host = new EngineHost(new EngineOptions { CatchHookExceptions = false });
        host.Set(store);
        var input = host.Get<InputSystem>();
        input.Source = new QueuedInputSource();
        input.ScreenSize = new Vector2(540f, 960f);
        // The notice is passed in by hand here; the text in problem is only checked for being
        // present.
        GameContent.Install(host, new ContentOptions { StartupNotice = NotSaved });
        host.SceneManager.LoadScene(GameContent.SplashSceneName);
        host.StepSeconds(3f);

        var labels = UIManager.Instance!.MenuManager!.GetMenu(MenuType.Start)!.GameObject.GetComponentsInChildren<Text>();
        Assert.NotNull(problem);
        Assert.Equal(BaseGameState.StartMenu, GameManager.Instance!.CurrentBaseState);
        // The stored "85" is displayed as "85.0 ", trailing space included. Single also fails if
        // the menu holds two labels of the same name.
        Assert.Equal(("Level 4 · Double Lines", "85.0 "), (labels.Single(l => l.Name == "Level").Value, labels.Single(l => l.Name == "Amount").Value));
    }

    [Fact]
    public void AStoreFromANewerVersionIsLeftExactlyAsItIsAndThePlayerIsTold()
    {
        using var dir = new TempDir();
        var data = SavedProgress(dir, level: 6, money: "140");
        var path = Path.Combine(data, StorePaths.StoreFileName);
        Sql(path, "UPDATE store_schema SET version = 2;");
        // Read after the version change, so the comparison below covers only what the game's run
        // does to the file.
        var original = File.ReadAllBytes(path);

        var result = Tarn.Run("--headless", "--frames", "120", "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("Notice shown: " + Newer, result.Error, StringComparison.Ordinal);
        Assert.Contains("newer than the version 1 this game reads", result.Error, StringComparison.Ordinal);
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(data, "progress.db.corrupt-*"));
    }

    [Fact]
    public void ForeignContentsAreReadAsMissingAndTheRestIsKept()
    {
        using var dir = new TempDir();
        var path = dir["progress.db"];
        // The columns have no declared type, so SQLite keeps each value as inserted, and the key
        // column accepts NULL. The rows are a level of 2^32, which is beyond an int and would
        // become 0 if cut to 32 bits, a row without a key, a key without a value, one sound score,
        // and a negative amount of money.
        Sql(path,
            "CREATE TABLE store_schema (id INTEGER PRIMARY KEY, version INTEGER); INSERT INTO store_schema VALUES (1, 1);" +
            "CREATE TABLE store_entries (key, int_value, text_value);" +
            "INSERT INTO store_entries VALUES ('CurrentLevel', 4294967296, NULL), (NULL, 3, NULL), ('CurrentLevelContinues', NULL, NULL)," +
            " ('MaxScoreKey', 77, NULL), ('CurrencyKeyMoney', NULL, '-40');");

        var result = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Empty(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        Assert.DoesNotContain("Notice shown", result.Error, StringComparison.Ordinal);
        Assert.Contains("'CurrentLevel' holds Int64 4294967296", result.Error, StringComparison.Ordinal);
        Assert.Contains("has no text key", result.Error, StringComparison.Ordinal);
        Assert.Contains("Stored amount -40 of Money is below zero", result.Error, StringComparison.Ordinal);
        // SQLite integers come back as long, hence 77L: a boxed int 77 would not be equal. The
        // sound row has survived beside the bad ones.
        Assert.Equal(77L, Sql(path, "SELECT int_value FROM store_entries WHERE key = 'MaxScoreKey'"));
    }

    /// <summary>A data folder <c>data</c> in <paramref name="dir"/> whose store holds a level and an amount of money.</summary>
    private static string SavedProgress(TempDir dir, int level, string money)
    {
        var data = dir["data"];
        // Disposed on return, so the caller can make the folder unwritable or read the file's
        // bytes with this store already closed.
        using var store = SqliteKeyValueStore.Open(Path.Combine(data, StorePaths.StoreFileName));
        // Both numbers get the same level, which is consistent from 1 to 10 only: StoreKillTests
        // expects CurrentLevel to wrap after ten levels while CurrentLevelContinues counts on, so
        // 11 would need 1 and 11.
        store.SetInt("CurrentLevel", level);
        store.SetInt("CurrentLevelContinues", level);
        store.SetString("CurrencyKeyMoney", money);
        return data;
    }

    /// <summary>
    /// Runs all the statements in the text and returns the first column of the first row, or null
    /// when no statement yields a row, as with an UPDATE. A missing database file is created on
    /// opening.
    /// </summary>
    private static object? Sql(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file; a pooled one could
        // keep it open while the game runs or the test reads its bytes.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ConnectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
