/*
 * Checks what SqliteKeyValueStore does with its file: text kept verbatim, unreadable files set
 * aside under a timed name, files of a newer version left alone, odd rows skipped, and batches
 * committed as a whole. Most tests first prepare a file, either through the store itself or with
 * plain SQL from outside, then open it and compare values, rows or raw bytes. Stores are closed
 * before their file is altered or reopened, so that what is compared is what reached the disk.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Set-aside names end in this moment, written as year to day, a dash, then hour to second. As
    /// it never moves, two set-asides in one test are bound to want the same name.
    /// </summary>
    private static readonly FixedTimeProvider _clock = new(new DateTimeOffset(2024, 3, 1, 10, 11, 12, TimeSpan.Zero));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Besides SQL fragments and parameter names, the cases cover text that storage could change
    /// silently: the e followed by a combining accent must not come back as one character, and a
    /// NUL must not cut the text short.
    /// </summary>
    [Theory]
    [InlineData("it's \"quoted\"")]
    [InlineData("a;b;c;")]
    [InlineData("'; DROP TABLE x; --")]
    [InlineData("'); DELETE FROM store_entries; --")]
    [InlineData("$key @int :text ? ?1")]
    [InlineData("Привет — 日本語 — 🐟🌊 — e\u0301")]
    [InlineData("line\nline\r\n\ttab")]
    [InlineData("nul\0inside")]
    [InlineData("")]
    public void Text_is_stored_verbatim_as_key_and_as_value(string text)
    {
        var path = _folder.File("progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            // If any of the text were run as SQL, such as the DELETE case, this entry would be
            // lost.
            store.SetInt("sentinel", 42);
            store.SetString("value", text);
            store.SetInt(text, 7);
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.WasReset);
        Assert.Equal(text, reopened.GetString("value"));
        Assert.Equal(7, reopened.GetInt(text));
        Assert.Equal(42, reopened.GetInt("sentinel"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("header only")]
    [InlineData("damaged page")]
    [InlineData("foreign schema")]
    [InlineData("older version")]
    public void An_unreadable_file_is_set_aside_untouched_and_a_fresh_store_opens(string damage)
    {
        var path = _folder.File("progress.db");
        WriteDamagedFile(damage, path);
        // Taken before the store sees the file, so the comparison below shows that setting it
        // aside changed no byte.
        var original = File.ReadAllBytes(path);

        Log.EchoToConsole = false;
        Log.ClearRecent();
        using (var store = SqliteKeyValueStore.Open(path, _clock))
        {
            Assert.True(store.WasReset);
            Assert.Equal(path + ".corrupt-20240301-101112", store.SetAsidePath);
            Assert.Equal(original, File.ReadAllBytes(store.SetAsidePath));
            Assert.Equal(1, Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains(store.SetAsidePath, StringComparison.Ordinal)));

            Assert.False(store.HasKey("level"));
            // Written to the fresh store that took over the old path. The reopening below shows
            // that it is a valid store and is not reset again.
            store.SetInt("level", 3);
        }

        using var reopened = SqliteKeyValueStore.Open(path, _clock);
        Assert.False(reopened.WasReset);
        Assert.Equal(3, reopened.GetInt("level"));
    }

    [Fact]
    public void A_second_set_aside_in_the_same_second_gets_its_own_name()
    {
        var path = _folder.File("progress.db");
        File.WriteAllText(path, "first");
        using (SqliteKeyValueStore.Open(path, _clock))
        {
        }

        // Removes the fresh store that replaced the first damaged file, so a second one can take
        // its path. The copy set aside earlier stays.
        File.Delete(path);
        File.WriteAllText(path, "second");
        using var store = SqliteKeyValueStore.Open(path, _clock);

        Assert.True(store.WasReset);
        // The clock has not moved and the plain name is taken, so a counter starting at 2 is added
        // and the older copy is not overwritten.
        Assert.Equal(path + ".corrupt-20240301-101112-2", store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20240301-101112"));
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath));
    }

    [Fact]
    public void An_empty_file_becomes_a_store_without_a_reset()
    {
        var path = _folder.File("progress.db");
        // SQLite treats a file of zero length as a new database, so there is nothing to set aside.
        File.WriteAllBytes(path, []);

        using var store = SqliteKeyValueStore.Open(path, _clock);

        Assert.False(store.WasReset);
        store.SetInt("level", 1);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    [Fact]
    public void A_store_from_a_newer_version_is_left_exactly_as_it_is_and_never_set_aside()
    {
        var path = _folder.File("progress.db");
        WriteFullStore(path);
        // The store accepts version 1, so 2 stands for a later one, and the extra table is
        // something this version does not know.
        StoreFile.Run(path, "UPDATE store_schema SET version = 2; CREATE TABLE store_things (id INTEGER);");
        // Read after the SQL has run and before either opening, so the comparison covers both
        // attempts.
        var original = File.ReadAllBytes(path);

        // Open itself refuses by throwing. OpenOrFallback turns the same refusal into a memory
        // store and sets its fromNewerVersion flag.
        var refused = Assert.Throws<NewerStoreVersionException>(() => SqliteKeyValueStore.Open(path, _clock));
        using var store = KeyValueStores.OpenOrFallback(path, out var problem, out var fromNewerVersion, _clock);

        Assert.Equal((2, path), (refused.Version, refused.Path));
        Assert.True(fromNewerVersion);
        Assert.IsType<MemoryKeyValueStore>(store);
        Assert.Contains("newer version", problem, StringComparison.Ordinal);
        // The file does hold key1, but its values are not carried over into memory, unlike those
        // of a readable store in an unwritable folder.
        Assert.False(store.HasKey("key1"));
        Assert.Equal(original, File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Each row breaks one rule: a key must be text, exactly one of the two values must be set, and
    /// an int must be whole and fit 32 bits. Cut to 32 bits, 4294967296 would read as 0 and
    /// -2147483649 as 2147483647, so such values must count as missing instead. The key argument is
    /// null where the row has no text key to ask for.
    /// </summary>
    [Theory]
    [InlineData("('odd', 4294967296, NULL)", "odd")]
    [InlineData("('odd', -2147483649, NULL)", "odd")]
    [InlineData("(NULL, 3, NULL)", null)]
    [InlineData("(NULL, NULL, 'text')", null)]
    [InlineData("(42, 3, NULL)", null)]
    [InlineData("('odd', NULL, NULL)", "odd")]
    [InlineData("('odd', 1, 'one')", "odd")]
    [InlineData("('odd', 2.5, NULL)", "odd")]
    [InlineData("('odd', NULL, x'00ff')", "odd")]
    public void Foreign_entries_are_read_as_missing_with_a_warning_and_the_rest_is_kept(string row, string? key)
    {
        var path = _folder.File("progress.db");
        // The right tables, written by something that does not keep to the checks the game's own tables have.
        StoreFile.Run(path,
            "CREATE TABLE store_schema (id INTEGER PRIMARY KEY, version INTEGER);" +
            "INSERT INTO store_schema VALUES (1, 1);" +
            "CREATE TABLE store_entries (key, int_value, text_value);" +
            $"INSERT INTO store_entries VALUES ('level', 4, NULL), ('name', NULL, 'Ada'), {row};");

        Log.EchoToConsole = false;
        Log.ClearRecent();
        using (var store = SqliteKeyValueStore.Open(path, _clock))
        {
            Assert.False(store.WasReset);
            Assert.Equal((4, "Ada"), (store.GetInt("level"), store.GetString("name")));
            // Without a text key there is nothing to look up, and the warning count below is what
            // covers those rows.
            Assert.False(key is not null && store.HasKey(key));
            Assert.Equal(1, Log.Recent.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(path, StringComparison.Ordinal)));

            // The odd entry gives way to the first value the game writes there.
            store.SetInt("odd", 7);
            // Shows that the write went through, although this table declares no primary key.
            Assert.Null(store.WriteProblem);
        }

        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
        Assert.Equal("int 7", StoreFile.Read(path)["odd"]);
    }

    [Fact]
    public void An_int_beyond_32_bits_in_the_stores_own_table_is_read_as_missing()
    {
        var path = _folder.File("progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("level", 3);
        }

        StoreFile.Run(path, "PRAGMA ignore_check_constraints = ON; INSERT INTO store_entries VALUES ('CurrencyKeyMoney', 9007199254740993, NULL);");

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.WasReset);
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("CurrencyKeyMoney"));
    }

    [Fact]
    public void A_batch_reaches_the_file_only_when_its_outermost_scope_ends_and_then_all_at_once()
    {
        var path = _folder.File("progress.db");
        using var store = SqliteKeyValueStore.Open(path);
        // Outside a batch a set reaches the file at once, which gives the "int 1" expected there
        // while the batch is open.
        store.SetInt("level", 1);

        var outer = store.BeginBatch();
        store.SetInt("level", 2);
        using (store.BeginBatch())
        {
            store.SetString("money", "35");
            store.DeleteKey("level");
            store.SetInt("level", 3);
        }

        Assert.Equal((3, "35"), (store.GetInt("level"), store.GetString("money")));
        // The inner scope has ended, yet the file still shows the state before the batch, while
        // the store already answers with the new values.
        Assert.Equal(new Dictionary<string, string> { ["level"] = "int 1" }, StoreFile.Read(path));

        outer.Dispose();
        // A repeated Dispose must not count as the end of another scope. The set of "after" then
        // has to go straight to the file, as it does outside a batch.
        outer.Dispose();
        Assert.Equal(new Dictionary<string, string> { ["level"] = "int 3", ["money"] = "text 35" }, StoreFile.Read(path));

        store.SetInt("after", 4);
        Assert.Equal("int 4", StoreFile.Read(path)["after"]);
    }

    /// <summary>
    /// Leaves a closed file with one kind of damage at path. The cases that start from a full store
    /// keep part of it intact, so the file still looks partly right.
    /// </summary>
    private static void WriteDamagedFile(string damage, string path)
    {
        switch (damage)
        {
            case "garbage":
                // A fixed pattern, so a failure can be repeated: the cast keeps the low eight
                // bits, giving 17, 148, then 279 - 256 = 23.
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)((i * 131) + 17)).ToArray());
                break;
            case "truncated":
                WriteFullStore(path);
                Truncate(path, new FileInfo(path).Length / 2);
                break;
            case "header only":
                WriteFullStore(path);
                // The header of a SQLite database is 100 bytes long, so the file still names
                // itself a database but has nothing behind that.
                Truncate(path, 100);
                break;
            case "damaged page":
                WriteFullStore(path);
                // The write covers bytes 8200 to 10199, which with pages of 4096 bytes lies wholly
                // inside the third page.
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Page 2 onwards holds the tables; scribble over one of them, leave the header be.
                    file.Position = (4096 * 2) + 8;
                    file.Write(Enumerable.Repeat((byte)0xA5, 2000).ToArray());
                }

                break;
            case "foreign schema":
                // A sound SQLite database that lacks the store's tables, so it is the schema that
                // must be recognised as wrong.
                Run(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ada', 3);");
                break;
            case "older version":
                WriteFullStore(path);
                Run(path, "UPDATE store_schema SET version = 0;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        // In write-ahead mode, commits can sit in this side file. If one were left, the bytes
        // compared by the test would not be the whole database.
        Assert.False(File.Exists(path + "-wal"), "the damaged file should be complete on its own");
    }

    /// <summary>
    /// Writes 200 values of 500 characters, about 100,000 in all, so the data spans many pages and
    /// cutting or overwriting the file hits some of it. The store is closed on return, which the
    /// callers need before they alter the file.
    /// </summary>
    private static void WriteFullStore(string path)
    {
        using var store = SqliteKeyValueStore.Open(path);
        for (var i = 0; i < 200; i++)
        {
            store.SetString("key" + i, new string((char)('a' + (i % 26)), 500));
        }
    }

    private static void Truncate(string path, long length)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Write);
        file.SetLength(length);
    }

    private static void Run(string path, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so the test can then
        // read it and the store can move it.
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
