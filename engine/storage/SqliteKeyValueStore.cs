using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine.Storage;

/// <summary>
/// The store in one SQLite file. Every set outside a batch is its own committed transaction, and a batch
/// (<see cref="BeginBatch"/>) commits all its sets in one, so once the set or the batch is over its values survive
/// the process being killed at any moment, all of them or none. Reads are served from a copy in memory loaded at
/// open, the file being the truth only then.
/// </summary>
/// <remarks>
/// WAL journal with <c>synchronous=NORMAL</c>: a commit has reached the operating system when the
/// call returns, which is all a killed process needs, and the WAL never leaves a torn page. Only
/// power loss may drop the last commits; <see cref="Save"/> checkpoints with a sync for the
/// moments that matter (level end, quit) without paying an fsync on every set.
/// A write that fails (a full disk, a file locked by another program, a table that refuses it) never throws: the
/// value stays in the copy, <see cref="WriteProblem"/> says why, one warning is logged, and every value held back
/// goes with the next write that succeeds. While writes fail, a set tries again at most every
/// <see cref="RetryInterval"/> (<see cref="Save"/> always tries), and a lock held by another program is waited
/// for at most <see cref="BusyTimeout"/>, so no frame stalls for long.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    /// <summary>How long a write waits for another program's lock on the file before it counts as failed.</summary>
    public static readonly TimeSpan BusyTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>How long sets leave the file alone after a failed write before they try again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(2);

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
    private readonly TimeProvider _clock;
    private readonly Dictionary<string, StoredValue> _values;

    // Keys whose value (or absence) the file does not hold yet, and whether a delete-all is still to be written.
    private readonly HashSet<string> _unwritten = new(StringComparer.Ordinal);
    private bool _clearUnwritten;
    private int _batchDepth;
    private string? _writeProblem;
    private DateTimeOffset _nextTry;
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _setKey;
    private readonly SqliteParameter _setInt;
    private readonly SqliteParameter _setText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    private SqliteKeyValueStore(string path, SqliteConnection connection, Dictionary<string, StoredValue> values, string? setAsidePath, TimeProvider clock)
    {
        Path = path;
        SetAsidePath = setAsidePath;
        _connection = connection;
        _values = values;
        _clock = clock;

        _set = connection.CreateCommand();
        // Not an upsert: that needs the key to be unique, which a table made by anything but this class may not say.
        _set.CommandText =
            "DELETE FROM store_entries WHERE key = $key;" +
            "INSERT INTO store_entries (key, int_value, text_value) VALUES ($key, $int, $text)";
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
    /// Why the last write failed, while values are held in memory that the file does not have; null once a write
    /// has succeeded again (and when none ever failed).
    /// </summary>
    public string? WriteProblem
    {
        get
        {
            lock (_gate)
            {
                return _writeProblem;
            }
        }
    }

    /// <summary>Transactions tried on the file since it was opened, the failed ones too; for tests.</summary>
    internal int WriteAttempts { get; private set; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folders when missing.
    /// A file that is not a valid store is moved aside to <c>&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;</c>
    /// and a fresh store is opened in its place (see <see cref="WasReset"/>). A store that can be read but not
    /// written opens with <see cref="WriteProblem"/> set. Values of a foreign kind or out of range are left out
    /// with a warning, as if missing.
    /// </summary>
    /// <param name="path">The store file.</param>
    /// <param name="clock">Stamps the set-aside name and spaces the retries of failed writes; the system clock when null.</param>
    /// <exception cref="NewerStoreVersionException">A newer version of the game wrote the file; it is left as it is.</exception>
    /// <exception cref="IOException">The folder or file cannot be created, moved or written.</exception>
    /// <exception cref="UnauthorizedAccessException">No permission for the folder or file.</exception>
    /// <exception cref="SqliteException">SQLite cannot open or read the file, or cannot write a new one.</exception>
    public static SqliteKeyValueStore Open(string path, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        clock ??= TimeProvider.System;
        var fullPath = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string? setAsidePath = null;
        var connection = Connect(fullPath, SqliteOpenMode.ReadWriteCreate);
        try
        {
            var problem = Inspect(connection, fullPath, out var values, out var isEmpty);
            if (problem is not null)
            {
                connection.Dispose();
                setAsidePath = SetAside(fullPath, clock);
                Log.Warning($"Progress store {fullPath} is unreadable ({problem}); moved it to {setAsidePath} and started a fresh store.");
                connection = Connect(fullPath, SqliteOpenMode.ReadWriteCreate);
                problem = Inspect(connection, fullPath, out values, out isEmpty);
                if (problem is not null)
                {
                    throw new IOException($"Fresh progress store {fullPath} could not be created: {problem}");
                }
            }

            string? writeProblem = null;
            try
            {
                // WAL before the schema, so even the first commit goes through the WAL.
                Prepare(connection);
                if (isEmpty)
                {
                    CreateSchema(connection);
                }

                // Prove now, not at the first level completed, that the file and its journal can be written.
                Native(connection, "BEGIN IMMEDIATE");
                Execute(connection, "UPDATE store_schema SET version = version WHERE id = 1");
                Native(connection, "COMMIT");
            }
            catch (SqliteException ex) when (!isEmpty)
            {
                // What was saved can still be played with; the writes wait for the file to take them.
                RollBack(connection);
                writeProblem = ex.Message;
            }

            var store = new SqliteKeyValueStore(fullPath, connection, values, setAsidePath, clock);
            if (writeProblem is not null)
            {
                store.WriteAttempts = 1;
                store.Failed(writeProblem);
            }

            return store;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var value) ? value : defaultValue;

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var found = _values.TryGetValue(key, out var stored) && !stored.IsText;
            value = found ? stored.Int : 0;
            return found;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Write(key, StoredValue.Of(value));
    }

    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var value) ? value : defaultValue;

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            value = _values.TryGetValue(key, out var stored) ? stored.Text : null;
            return value is not null;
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
            if (!_values.Remove(key))
            {
                return;
            }

            _unwritten.Add(key);
            WriteUnlessBatched();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Clear();
            _unwritten.Clear();
            _clearUnwritten = true;
            WriteUnlessBatched();
        }
    }

    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _batchDepth++;
        }

        return new KeyValueBatch(EndBatch);
    }

    /// <summary>
    /// Writes whatever is held back (trying even while writes fail), then syncs the file to disk so it survives
    /// power loss.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (!WriteHeldBack(force: true))
            {
                return;
            }

            try
            {
                Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException ex)
            {
                // Every value is committed already; only the sync for power loss is missing.
                Log.Warning($"Progress store {Path} could not be synced to disk: {ex.Message}");
            }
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

            // A last try for anything held back, so a store closed without a save loses nothing it could write.
            _batchDepth = 0;
            WriteHeldBack(force: true);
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

            _values[key] = value;
            _unwritten.Add(key);
            WriteUnlessBatched();
        }
    }

    private void WriteUnlessBatched()
    {
        if (_batchDepth == 0)
        {
            WriteHeldBack(force: false);
        }
    }

    private void EndBatch()
    {
        lock (_gate)
        {
            if (_disposed || _batchDepth == 0)
            {
                return;
            }

            _batchDepth--;
            WriteUnlessBatched();
        }
    }

    /// <summary>
    /// Writes every value the file does not have yet in one transaction. False when they stay held back: the write
    /// failed, or it failed a moment ago and <paramref name="force"/> is not set.
    /// </summary>
    private bool WriteHeldBack(bool force)
    {
        if (_unwritten.Count == 0 && !_clearUnwritten)
        {
            return true;
        }

        if (!force && _writeProblem is not null && _clock.GetUtcNow() < _nextTry)
        {
            return false;
        }

        WriteAttempts++;
        try
        {
            // Through SQLite itself, which waits the short busy timeout; the library's own retries wait seconds.
            Native(_connection, "BEGIN IMMEDIATE");
            if (_clearUnwritten)
            {
                _deleteAll.ExecuteNonQuery();
            }

            foreach (var key in _unwritten)
            {
                if (_values.TryGetValue(key, out var value))
                {
                    _setKey.Value = key;
                    _setInt.Value = value.IsText ? DBNull.Value : value.Int;
                    _setText.Value = value.Text is { } text ? text : DBNull.Value;
                    _set.ExecuteNonQuery();
                }
                else
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
            }

            Native(_connection, "COMMIT");
        }
        catch (SqliteException ex)
        {
            RollBack(_connection);
            Failed(ex.Message);
            return false;
        }

        _unwritten.Clear();
        _clearUnwritten = false;
        if (_writeProblem is not null)
        {
            Log.Info($"Progress store {Path} takes writes again: everything held in memory is saved");
            _writeProblem = null;
        }

        return true;
    }

    private void Failed(string problem)
    {
        _nextTry = _clock.GetUtcNow() + RetryInterval;
        if (_writeProblem is null)
        {
            Log.Warning($"Progress store {Path} cannot be written ({problem.TrimEnd('.')}); progress is kept in memory and saved with the next write that succeeds");
        }

        _writeProblem = problem;
    }

    /// <summary>
    /// Reads the store at <paramref name="path"/> without writing anything, also in a folder where SQLite cannot
    /// create its journal files. Null when there is no file; throws as <see cref="Open"/> does when it cannot be read.
    /// </summary>
    internal static Dictionary<string, StoredValue>? ReadWithoutWriting(string path)
    {
        var fullPath = System.IO.Path.GetFullPath(path);
        if (!File.Exists(fullPath))
        {
            return null;
        }

        SqliteException? failure = null;

        // Read-only first, which still sees a WAL left by a killed run; then as an immutable file, which needs no
        // shared-memory file beside it but reads the main file alone.
        foreach (var source in new[] { fullPath, new Uri(fullPath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var connection = Connect(source, SqliteOpenMode.ReadOnly);
                var problem = Inspect(connection, fullPath, out var values, out var isEmpty);
                if (problem is not null)
                {
                    throw new IOException($"Progress store {fullPath} is unreadable ({problem})");
                }

                return values;
            }
            catch (SqliteException ex)
            {
                failure = ex;
            }
        }

        throw failure!;
    }

    private static SqliteConnection Connect(string source, SqliteOpenMode mode)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode,
            Cache = SqliteCacheMode.Private,

            // A pooled connection would keep the file open after Dispose, and a corrupt file
            // must be closed before it can be moved aside.
            Pooling = false,

            // The shortest the library allows for its own retries, only met at open; writes go through
            // SQLite's busy timeout instead.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ConnectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA busy_timeout = " + ((int)BusyTimeout.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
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
    private static string? Inspect(SqliteConnection connection, string path, out Dictionary<string, StoredValue> values, out bool isEmpty)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        isEmpty = false;
        try
        {
            // Values that break the table's checks are the entries' trouble, read as missing below; only damage
            // to the file itself makes it unreadable.
            var damage = ReadColumn(connection, "PRAGMA integrity_check").Where(line => line != "ok" && !IsOddValue(line)).ToList();
            if (damage.Count > 0)
            {
                return "integrity check failed: " + string.Join("; ", damage.Take(3));
            }

            var tables = ReadColumn(connection, "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name");
            if (tables.Count == 0)
            {
                isEmpty = true;
                return null;
            }

            // A newer game may have changed any other table: its version is all this one can trust.
            var version = tables.Contains("store_schema") ? ReadColumn(connection, "SELECT version FROM store_schema WHERE id = 1") : [];
            var versionNumber = version.Count == 1 && int.TryParse(version[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : (int?)null;
            if (versionNumber > SchemaVersion)
            {
                throw new NewerStoreVersionException(path, versionNumber.Value, SchemaVersion);
            }

            if (!tables.Contains("store_schema") || !tables.Contains("store_entries"))
            {
                return "not a progress store, tables: " + string.Join(", ", tables);
            }

            if (versionNumber != SchemaVersion)
            {
                return $"store version {(version.Count == 1 ? version[0] : "missing")}, this game reads version {SchemaVersion}";
            }

            ReadEntries(connection, path, values);
            return null;
        }
        catch (SqliteException ex) when (IsUnreadableFile(ex))
        {
            values.Clear();
            return ex.Message.TrimEnd('.');
        }
    }

    /// <summary>
    /// Loads every entry the game could have written. Anything else (a key that is not text, an int beyond 32 bits,
    /// a value of neither or both kinds) is left out with a warning: one odd entry must not cost the rest.
    /// </summary>
    private static void ReadEntries(SqliteConnection connection, string path, Dictionary<string, StoredValue> values)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM store_entries";
        using var reader = command.ExecuteReader();
        var row = 0;
        while (reader.Read())
        {
            row++;
            var key = reader.IsDBNull(0) ? null : reader.GetValue(0) as string;
            if (key is null)
            {
                Log.Warning($"Progress store {path}: entry {row.ToString(CultureInfo.InvariantCulture)} has no text key ({Describe(reader, 0)}); it is left out");
                continue;
            }

            var number = reader.IsDBNull(1) ? null : reader.GetValue(1);
            var text = reader.IsDBNull(2) ? null : reader.GetValue(2);
            if (number is long n && text is null && n is >= int.MinValue and <= int.MaxValue)
            {
                values[key] = StoredValue.Of((int)n);
            }
            else if (text is string s && number is null)
            {
                values[key] = StoredValue.Of(s);
            }
            else
            {
                Log.Warning($"Progress store {path}: '{key}' holds {Describe(reader, 1)} and {Describe(reader, 2)}, not one int or one text; it is read as missing");
            }
        }
    }

    private static string Describe(SqliteDataReader reader, int column)
    {
        if (reader.IsDBNull(column))
        {
            return "null";
        }

        var value = reader.GetValue(column);
        var shown = value is byte[] bytes ? $"{bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes" : Convert.ToString(value, CultureInfo.InvariantCulture);
        return $"{value.GetType().Name} {shown}";
    }

    // The integrity check's words for a value that breaks a CHECK, NOT NULL or STRICT column type.
    private static bool IsOddValue(string line) =>
        line.StartsWith("CHECK constraint failed in ", StringComparison.Ordinal)
        || line.StartsWith("NULL value in ", StringComparison.Ordinal)
        || (line.StartsWith("non-", StringComparison.Ordinal) && line.Contains(" value in ", StringComparison.Ordinal));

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

    /// <summary>Runs <paramref name="sql"/> in SQLite directly: a lock is waited for only the busy timeout.</summary>
    private static void Native(SqliteConnection connection, string sql)
    {
        var db = connection.Handle!;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(db, sql), db);
    }

    private static void RollBack(SqliteConnection connection)
    {
        var db = connection.Handle;
        if (db is not null && raw.sqlite3_get_autocommit(db) == 0)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
        }
    }
}
