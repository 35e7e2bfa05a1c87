using System.Diagnostics.CodeAnalysis;
using Engine.Storage;

namespace Kestrel.Tests.Support;

/// <summary>
/// An in-memory store that also remembers the order of writes, and which writes would reach a file together: a
/// set outside a batch is a commit of its own, a batch one commit of every key it set.
/// </summary>
public sealed class RecordingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();
    private readonly List<string> _batch = new();
    private int _batchDepth;

    public List<string> Writes { get; } = new();

    /// <summary>The keys of each commit, in order.</summary>
    public List<string[]> Commits { get; } = new();

    public bool IsPersistent => false;

    public int GetInt(string key, int defaultValue = 0) => _inner.GetInt(key, defaultValue);

    public bool TryGetInt(string key, out int value) => _inner.TryGetInt(key, out value);

    public void SetInt(string key, int value)
    {
        Written(key);
        _inner.SetInt(key, value);
    }

    public string GetString(string key, string defaultValue = "") => _inner.GetString(key, defaultValue);

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => _inner.TryGetString(key, out value);

    public void SetString(string key, string value)
    {
        Written(key);
        _inner.SetString(key, value);
    }

    public bool HasKey(string key) => _inner.HasKey(key);

    public void DeleteKey(string key) => _inner.DeleteKey(key);

    public void DeleteAll() => _inner.DeleteAll();

    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new Batch(this);
    }

    public void Save()
    {
    }

    public void Dispose() => _inner.Dispose();

    private void Written(string key)
    {
        Writes.Add(key);
        if (_batchDepth > 0)
        {
            _batch.Add(key);
        }
        else
        {
            Commits.Add([key]);
        }
    }

    private void EndBatch()
    {
        if (--_batchDepth == 0 && _batch.Count > 0)
        {
            Commits.Add(_batch.Distinct().ToArray());
            _batch.Clear();
        }
    }

    private sealed class Batch(RecordingStore store) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (!_ended)
            {
                _ended = true;
                store.EndBatch();
            }
        }
    }
}
