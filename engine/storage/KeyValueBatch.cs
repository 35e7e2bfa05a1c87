namespace Engine.Storage;

/// <summary>The scope <see cref="IKeyValueStore.BeginBatch"/> hands out: ends its batch once, however often it is disposed.</summary>
internal sealed class KeyValueBatch(Action end) : IDisposable
{
    private Action? _end = end;

    public void Dispose()
    {
        var end = _end;
        _end = null;
        end?.Invoke();
    }
}
