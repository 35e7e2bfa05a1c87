using Engine.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>
/// Collects the warnings written while it is alive. Other tests clear <see cref="Log.Recent"/>
/// in parallel, so the lines are caught as they are written instead.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _warnings = new();

    public LogCapture() => Log.LineWritten += OnLine;

    /// <summary>How many captured warnings mention every one of <paramref name="parts"/>; the paths used are unique to each test.</summary>
    public int WarningsNaming(params string[] parts)
    {
        lock (_warnings)
        {
            return _warnings.Count(w => parts.All(p => w.Contains(p, StringComparison.Ordinal)));
        }
    }

    public void Dispose() => Log.LineWritten -= OnLine;

    private void OnLine(LogEntry entry)
    {
        if (entry.Level == LogLevel.Warning)
        {
            lock (_warnings)
            {
                _warnings.Add(entry.Message);
            }
        }
    }
}
