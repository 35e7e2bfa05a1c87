/*
 * Runs one set of assertions against the memory store and the SQLite store through IKeyValueStore.
 * Each theory takes a kind from Kinds and hands it to Create, which builds the matching store.
 * xUnit makes a new instance of the class for each case, so every case has its own temporary
 * folder and starts with an empty store. The one test that is not a theory closes and reopens a
 * SQLite file, which a memory store could not survive.
 */
using Engine.Storage;

namespace Engine.Tests.Storage;

/// <summary>Behaviour both stores share; the SQLite store is also reopened to prove it kept everything.</summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Each name here needs a matching arm in Create, which throws for an unknown one. Adding a
    /// store in both places puts it through all the theories.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Values_round_trip_and_missing_keys_give_the_default(string kind)
    {
        using var store = Create(kind);
        store.SetInt("level", 7);
        // The two ends of the int range show that no number is reserved to mean "missing".
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetString("name", "Ada");
        store.SetString("empty", "");

        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal(int.MinValue, store.GetInt("min"));
        Assert.Equal(int.MaxValue, store.GetInt("max"));
        Assert.Equal("Ada", store.GetString("name"));
        // The fallback differs from what was stored, so a store that took this value for a missing
        // one would fail here.
        Assert.Equal("", store.GetString("empty", "fallback"));
        Assert.True(store.HasKey("empty"));

        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(-1, store.GetInt("missing", -1));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal("none", store.GetString("missing", "none"));
        Assert.Equal(kind == "sqlite", store.IsPersistent);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ints_and_text_are_separate_kinds_and_a_set_replaces_either(string kind)
    {
        using var store = Create(kind);
        store.SetString("k", "12");
        // Text that looks like a number is not converted: "12" read as an int gives the caller's
        // default, -1.
        Assert.Equal(-1, store.GetInt("k", -1));

        store.SetInt("k", 5);
        store.SetInt("k", 6);
        Assert.Equal(6, store.GetInt("k"));
        // A key holds one kind at a time, so the int written over "12" must have removed the text.
        Assert.Equal("none", store.GetString("k", "none"));

        store.SetString("k", "back to text");
        Assert.Equal("back to text", store.GetString("k"));
        // The same rule the other way round: the 6 is gone, and GetInt gives its own default of 0.
        Assert.Equal(0, store.GetInt("k"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_removes_one_key_and_delete_all_removes_every_key(string kind)
    {
        using var store = Create(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetInt("c", 3);

        store.DeleteKey("a");
        // Deleting a key that was never set must pass quietly and leave the others alone.
        store.DeleteKey("never set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));

        // DeleteAll empties the store without closing it, and a key deleted earlier can be set
        // again.
        store.SetInt("a", 4);
        Assert.Equal(4, store.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_disposed_store_refuses_use(string kind)
    {
        var store = Create(kind);
        store.Dispose();
        // The second Dispose must do nothing; only reads and writes after it throw.
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
        Assert.Throws<ObjectDisposedException>(() => store.SetString("a", "b"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reads_inside_a_batch_see_its_values_and_a_batch_ends_once_however_often_it_is_disposed(string kind)
    {
        using var store = Create(kind);
        store.SetInt("a", 1);

        // Kept in a variable rather than a using block, because the test disposes it twice by
        // hand.
        var batch = store.BeginBatch();
        store.SetInt("a", 2);
        store.SetString("b", "two");
        Assert.True(store.TryGetInt("a", out var a));
        Assert.True(store.TryGetString("b", out var b));
        // The Try methods go by kind as well as by key: "b" exists but holds text, so asking for
        // an int reports false.
        Assert.False(store.TryGetInt("b", out _));
        Assert.False(store.TryGetString("a", out _));
        Assert.False(store.TryGetInt("missing", out _));
        batch.Dispose();
        batch.Dispose();
        store.SetInt("c", 3);

        // The first two values were read while the batch was open, so 2 rather than 1 shows that
        // reads see what is not yet committed. The third was set after the extra Dispose and shows
        // that the store still takes writes.
        Assert.Equal((2, "two", 3), (a, b, store.GetInt("c")));
    }

    [Fact]
    public void Reopened_sqlite_store_reads_back_the_last_committed_values()
    {
        // Neither "new" nor "nested" exists yet, so Open has to create the whole chain of folders.
        var path = Path.Combine(_folder.Path, "new", "nested", "progress.db");
        using (var store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("level", 1);
            store.SetInt("level", 2);
            store.SetString("name", "Ada");
            store.SetInt("gone", 9);
            // This key changes from int to text before closing. After reopening only the text may
            // be left, and GetInt must give its default.
            store.SetInt("kind", 1);
            store.SetString("kind", "text now");
            store.DeleteKey("gone");
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(path);
        Assert.False(reopened.WasReset);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(2, reopened.GetInt("level"));
        Assert.Equal("Ada", reopened.GetString("name"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal("text now", reopened.GetString("kind"));
        Assert.Equal(-1, reopened.GetInt("kind", -1));

        reopened.DeleteAll();
        // Closed explicitly so that the next Open reads what reached the file. The using
        // declaration disposes the store a second time at the end, which the store allows.
        reopened.Dispose();
        using var emptied = SqliteKeyValueStore.Open(path);
        Assert.False(emptied.HasKey("level"));
        Assert.False(emptied.HasKey("name"));
    }

    /// <summary>
    /// The caller owns the store and must dispose it. The SQLite file has one fixed name in the
    /// test's folder, so a second call within one test would open the same data again.
    /// </summary>
    private IKeyValueStore Create(string kind) => kind switch
    {
        "memory" => new MemoryKeyValueStore(),
        "sqlite" => SqliteKeyValueStore.Open(_folder.File("progress.db")),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };
}
