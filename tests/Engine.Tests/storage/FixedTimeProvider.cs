namespace Engine.Tests.Storage;

/// <summary>A clock stopped at one moment, so set-aside file names are known in advance.</summary>
internal sealed class FixedTimeProvider(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}
