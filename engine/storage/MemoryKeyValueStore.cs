/*
 * Keeps ints and text in one dictionary, so a key has a single entry and setting it replaces a
 * value of the other kind. Calls that read or change entries check their arguments first, then
 * take the lock, refuse a disposed store and touch the dictionary inside that same lock. Batches
 * and saves only check that the store is still open, since a set is complete when it returns.
 * Disposal empties the dictionary and is final.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: for tests, and for when the data folder
/// cannot be written so the game can still be played. Every value is at once where it will stay,
/// so a batch has nothing to hold back here.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    /// <summary>
    /// Guards both the dictionary and the disposed flag, so no call can pass the disposed check and
    /// then find the entries cleared by another thread.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, StoredValue> _values;
    private bool _disposed;

    public MemoryKeyValueStore() => _values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);

    /// <summary>Starts with <paramref name="values"/>: what a store that can be read but not written holds.</summary>
    internal MemoryKeyValueStore(Dictionary<string, StoredValue> values) => _values = new Dictionary<string, StoredValue>(values, StringComparer.Ordinal);

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // A key holding the text "5" gives the default, not 5: text is never parsed.
            return _values.TryGetValue(key, out var stored) && !stored.IsText ? stored.Int : defaultValue;
        }
    }

    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            var found = _values.TryGetValue(key, out var stored) && !stored.IsText;
            // The explicit 0 keeps the out value defined when the key is missing or holds text;
            // only the result tells that apart from a stored 0.
            value = found ? stored.Int : 0;
            return found;
        }
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = StoredValue.Of(value);
        }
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

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            // Relies on Text being null for an int entry, so a missing key and an int both end as
            // false. Empty text is not null and counts as found.
            value = _values.TryGetValue(key, out var stored) ? stored.Text : null;
            return value is not null;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values[key] = StoredValue.Of(value);
        }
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
            _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _values.Clear();
        }
    }

    public IDisposable BeginBatch()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
        }

        // The scope's end action does nothing and takes no lock, so disposing it after the store
        // itself does not throw.
        return new KeyValueBatch(static () => { });
    }

    public void Save()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            // Repeating this is harmless, as there is no disposed check here.
            _disposed = true;
            _values.Clear();
        }
    }
}
