namespace Engine.Tests.Storage;

/// <summary>A clock that moves only when told, so waits between retries pass exactly when a test says.</summary>
internal sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private DateTimeOffset _now = start;

    public void Advance(TimeSpan by) => _now += by;

    public override DateTimeOffset GetUtcNow() => _now;
}
