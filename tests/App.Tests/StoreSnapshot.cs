using System.Globalization;
using Engine.Storage;
using Microsoft.Data.Sqlite;

namespace App.Tests;

/// <summary>
/// Every key of the progress store in a data folder, as the next start of the game finds it: the file is opened
/// with the game's own store (which would set an unreadable file aside), then each entry read as "int 5" or "text 35".
/// </summary>
public sealed class StoreSnapshot
{
    private readonly Dictionary<string, string> _values;

    private StoreSnapshot(Dictionary<string, string> values) => _values = values;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>"int 3", "text 35", or null when the key is missing.</summary>
    public string? this[string key] => _values.TryGetValue(key, out var v) ? v : null;

    /// <summary>The int under <paramref name="key"/>, or null when it is missing or holds text.</summary>
    public int? Int(string key) => this[key] is { } v && v.StartsWith("int ", StringComparison.Ordinal)
        ? int.Parse(v.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture)
        : null;

    /// <summary>The text under <paramref name="key"/>, or null when it is missing or holds an int.</summary>
    public string? Text(string key) => this[key] is { } v && v.StartsWith("text ", StringComparison.Ordinal) ? v[5..] : null;

    /// <summary>Opens the store in <paramref name="dataDir"/> as the game would; fails when it had to be set aside.</summary>
    public static StoreSnapshot Read(string dataDir, string context)
    {
        var path = Path.Combine(dataDir, StorePaths.StoreFileName);
        using (var store = SqliteKeyValueStore.Open(path))
        {
            Assert.False(store.WasReset, $"{context}: the store was unreadable and set aside as {store.SetAsidePath}");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var connection = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ConnectionString;
        using var db = new SqliteConnection(connection);
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM store_entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            values[reader.GetString(0)] = reader.IsDBNull(2)
                ? "int " + reader.GetInt32(1).ToString(CultureInfo.InvariantCulture)
                : "text " + reader.GetString(2);
        }

        return new StoreSnapshot(values);
    }

    public override string ToString() => string.Join(", ", _values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
}
