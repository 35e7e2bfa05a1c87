using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine.Storage;

/// <summary>
/// The store in one SQLite file. Every set is its own committed transaction, so once a set
/// returns the value survives the process being killed at any moment; reads are served from a
/// copy loaded at open, the file being the truth only then.
/// </summary>
/// <remarks>
/// WAL journal with <c>synchronous=NORMAL</c>: a commit has reached the operating system when the
/// call returns, which is all a killed process needs, and the WAL never leaves a torn page. Only
/// power loss may drop the last commits; <see cref="Save"/> checkpoints with a sync for the
/// moments that matter (level end, quit) without paying an fsync on every set.
/// A failed write throws <see cref="SqliteException"/> and leaves the value as it was.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const int SchemaVersion = 1;

    // SQLite primary result codes that mean "this file is not (or no longer) a store we can read",
    // as opposed to I/O, locking or permission trouble, where the file must be left alone.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private static readonly string[] _sidecarSuffixes = ["-wal", "-shm", "-journal"];

    private readonly object _gate = new();
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, StoredValue> _values;
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _setKey;
    private readonly SqliteParameter _setInt;
    private readonly SqliteParameter _setText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values, string? setAsidePath)
    {
        Path = path;
        SetAsidePath = setAsidePath;
        _connection = connection;
        _values = values;

        _set = connection.CreateCommand();
        _set.CommandText =
            "INSERT INTO store_entries (key, int_value, text_value) VALUES ($key, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
        _setKey = _set.Parameters.Add("$key", SqliteType.Text);
        _setInt = _set.Parameters.Add("$int", SqliteType.Integer);
        _setText = _set.Parameters.Add("$text", SqliteType.Text);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM store_entries WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM store_entries";
    }

    /// <summary>Full path of the store file.</summary>
    public string Path { get; }

    /// <summary>True when the file found at open was unreadable and a fresh, empty store replaced it.</summary>
    [MemberNotNullWhen(true, nameof(SetAsidePath))]
    public bool WasReset => SetAsidePath is not null;

    /// <summary>Where the unreadable file was moved to, kept so nothing is destroyed; null when the store was fine.</summary>
    public string? SetAsidePath { get; }

    public bool IsPersistent => true;

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folders when missing.
    /// A file that is not a valid store is moved aside to <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c>
    /// and a fresh store is opened in its place (see <see cref="WasReset"/>).
    /// </summary>
    /// <param name="path">The store file.</param>
    /// <param name="clock">Stamps the set-aside name; the system clock when null.</param>
    /// <exception cref="IOException">The folder or file cannot be created, moved or written.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission for the folder or file.</exception>
    /// <exception cref="SqliteException">SQLite cannot open or write the file (locked, read-only, disk full).</exception>
    public static SqliteKeyValueStore Open(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string? setAsidePath = null;
        var connection = Connect(fullPath);
        try
        {
            var problem = Inspect(connection, out var values, out var isEmpty);
            if (problem is not null)
            {
                connection.Dispose();
                setAsidePath = SetAside(fullPath, clock ?? TimeProvider.System);
                Log.Warning($"Progress store {fullPath} is unreadable ({problem}); moved it to {setAsidePath} and started a fresh store.");
                connection = Connect(fullPath);
                problem = Inspect(connection, out values, out isEmpty);
                if (problem is not null)
                {
                    throw new IOException($"Fresh progress store {fullPath} could not be created: {problem}");
                }
            }

            // WAL before the schema, so even the first commit goes through the WAL.
            Prepare(connection);
            if (isEmpty)
            {
                CreateSchema(connection);
            }

            // Prove now, not at the first level completed, that the file and its journal can be written.
            Execute(connection, "UPDATE store_schema SET version = version WHERE id = 1");
            return new SqliteKeyValueStore(fullPath, connection, values, setAsidePath);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.TryGetValue(key, out var stored) && !stored.IsText ? stored.Int : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, StoredValue.Of(value));
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.TryGetValue(key, out var stored) && stored.Text is { } text ? text : defaultValue;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Write(key, StoredValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!_values.ContainsKey(key))
            {
                return;
            }

            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _deleteAll.ExecuteNonQuery();
            _values.Clear();
        }
    }

    /// <summary>Every set is already safe from a crash; this also syncs it to disk so it survives power loss.</summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _set.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
            _values.Clear();
        }
    }

    private void Write(string key, StoredValue value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);

            // Games set the same value over and over (every frame, every checkpoint); skip the disk then.
            if (_values.TryGetValue(key, out var current) && current == value)
            {
                return;
            }

            _setKey.Value = key;
            _setInt.Value = value.IsText ? DBNull.Value : value.Int;
            _setText.Value = value.Text is { } text ? text : DBNull.Value;
            _set.ExecuteNonQuery();

            // Only after the commit, so the copy never holds what the file does not.
            _values[key] = value;
        }
    }

    private static SqliteConnection Connect(string path)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,

            // A pooled connection would keep the file open after Dispose, and a corrupt file
            // must be closed before it can be moved aside.
            Pooling = false,

            // Another running copy of the game holds the lock only for a single short write.
            DefaultTimeout = 5,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks the file without writing to it, so an unreadable or foreign
    /// file is set aside exactly as it was found. Returns what is wrong, or null with the values
    /// loaded; an empty file (new, or holding no tables) is fine and needs its schema.
    /// </summary>
    private static string? Inspect(SqliteConnection connection, out Dictionary<string, StoredValue> values, out bool isEmpty)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        isEmpty = false;
        try
        {
            var integrity = ReadColumn(connection, "PRAGMA integrity_check");
            if (integrity.Count != 1 || integrity[0] != "ok")
            {
                return "integrity check failed: " + string.Join("; ", integrity.Take(3));
            }

            var tables = ReadColumn(connection, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
            if (tables.Count == 0)
            {
                isEmpty = true;
                return null;
            }

            if (!tables.Contains("store_schema") || !tables.Contains("store_entries"))
            {
                return "not a progress store, tables: " + string.Join(", ", tables);
            }

            var version = ReadColumn(connection, "SELECT version FROM store_schema WHERE id = 1");
            if (version.Count != 1 || version[0] != SchemaVersion.ToString(CultureInfo.InvariantCulture))
            {
                return $"store version {(version.Count == 1 ? version[0] : "missing")}, this game reads version {SchemaVersion}";
            }

            using var command = connection.CreateCommand();
            command.CommandText = "SELECT key, int_value, text_value FROM store_entries";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                values[key] = reader.IsDBNull(2) ? StoredValue.Of(reader.GetInt32(1)) : StoredValue.Of(reader.GetString(2));
            }

            return null;
        }
        catch (SqliteException ex) when (IsUnreadableFile(ex))
        {
            values.Clear();
            return ex.Message.TrimEnd('.');
        }
    }

    private static bool IsUnreadableFile(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SqliteError or SqliteCorrupt or SqliteFormat or SqliteNotADatabase;

    private static void CreateSchema(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction();
        using var command = connection.CreateCommand();
        command.Transaction = transaction;

        // STRICT and the checks keep the file honest if anything but this class writes to it.
        command.CommandText =
            "CREATE TABLE IF NOT EXISTS store_schema (" +
            " id INTEGER PRIMARY KEY CHECK (id = 1)," +
            " version INTEGER NOT NULL) STRICT;" +
            "INSERT OR IGNORE INTO store_schema (id, version) VALUES (1, $version);" +
            "CREATE TABLE IF NOT EXISTS store_entries (" +
            " key TEXT PRIMARY KEY NOT NULL," +
            " int_value INTEGER CHECK (int_value BETWEEN -2147483648 AND 2147483647)," +
            " text_value TEXT," +
            " CHECK ((int_value IS NULL) <> (text_value IS NULL))) STRICT, WITHOUT ROWID;";
        command.Parameters.AddWithValue("$version", SchemaVersion);
        command.ExecuteNonQuery();
        transaction.Commit();
    }

    private static void Prepare(SqliteConnection connection)
    {
        var mode = ReadColumn(connection, "PRAGMA journal_mode = WAL");
        if (mode.Count != 1 || !string.Equals(mode[0], "wal", StringComparison.OrdinalIgnoreCase))
        {
            // Still safe with a rollback journal, only slower; some network file systems refuse WAL.
            Log.Warning($"Progress store {connection.DataSource} runs without WAL (journal mode {string.Join(",", mode)}).");
        }

        Execute(connection, "PRAGMA synchronous = NORMAL");
    }

    /// <summary>Moves the file, and any journal SQLite left beside it, to a free <c>.corrupt-</c> name.</summary>
    private static string SetAside(string path, TimeProvider clock)
    {
        var stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{path}.corrupt-{stamp}";
        var target = baseName;
        for (var n = 2; IsTaken(target); n++)
        {
            target = $"{baseName}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        File.Move(path, target);
        foreach (var suffix in _sidecarSuffixes)
        {
            // A leftover WAL would otherwise be replayed into the fresh store.
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix);
            }
        }

        return target;
    }

    private static bool IsTaken(string path) =>
        File.Exists(path) || Directory.Exists(path) || _sidecarSuffixes.Any(suffix => File.Exists(path + suffix));

    private static List<string> ReadColumn(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.IsDBNull(0) ? "null" : Convert.ToString(reader.GetValue(0), CultureInfo.InvariantCulture) ?? "null");
        }

        return rows;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
