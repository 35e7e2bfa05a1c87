using Engine.Diagnostics;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Engine.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private static readonly FixedTimeProvider _clock = new(new DateTimeOffset(2024, 3, 1, 10, 11, 12, TimeSpan.Zero));

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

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
    [InlineData("newer version")]
    public void An_unreadable_file_is_set_aside_untouched_and_a_fresh_store_opens(string damage)
    {
        var path = _folder.File("progress.db");
        WriteDamagedFile(damage, path);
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

        File.Delete(path);
        File.WriteAllText(path, "second");
        using var store = SqliteKeyValueStore.Open(path, _clock);

        Assert.True(store.WasReset);
        Assert.Equal(path + ".corrupt-20240301-101112-2", store.SetAsidePath);
        Assert.Equal("first", File.ReadAllText(path + ".corrupt-20240301-101112"));
        Assert.Equal("second", File.ReadAllText(store.SetAsidePath));
    }

    [Fact]
    public void An_empty_file_becomes_a_store_without_a_reset()
    {
        var path = _folder.File("progress.db");
        File.WriteAllBytes(path, []);

        using var store = SqliteKeyValueStore.Open(path, _clock);

        Assert.False(store.WasReset);
        store.SetInt("level", 1);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    private static void WriteDamagedFile(string damage, string path)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)((i * 131) + 17)).ToArray());
                break;
            case "truncated":
                WriteFullStore(path);
                Truncate(path, new FileInfo(path).Length / 2);
                break;
            case "header only":
                WriteFullStore(path);
                Truncate(path, 100);
                break;
            case "damaged page":
                WriteFullStore(path);
                using (var file = new FileStream(path, FileMode.Open, FileAccess.Write))
                {
                    // Page 2 onwards holds the tables; scribble over one of them, leave the header be.
                    file.Position = (4096 * 2) + 8;
                    file.Write(Enumerable.Repeat((byte)0xA5, 2000).ToArray());
                }

                break;
            case "foreign schema":
                Run(path, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ada', 3);");
                break;
            case "newer version":
                WriteFullStore(path);
                Run(path, "UPDATE store_schema SET version = 2;");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }

        Assert.False(File.Exists(path + "-wal"), "the damaged file should be complete on its own");
    }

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
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
