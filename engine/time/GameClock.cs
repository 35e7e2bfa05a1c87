namespace Engine.Time;

/// <summary>
/// The host's clock: scaled time since start, the frame's scaled and unscaled steps, the global time scale and
/// the frame count. Scaled time stops while the time scale is 0.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Multiplies every scaled step; 0 stops scaled time (the game's pause). Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
    }
}
