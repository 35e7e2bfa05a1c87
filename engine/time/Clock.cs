using Engine.Hosting;

namespace Engine.Time;

/// <summary>The current host's clock, for components: the frame's step, the time, the time scale and the frame count.</summary>
public static class Clock
{
    private static GameClock Current => EngineHost.Require().Clock;

    /// <summary>This frame's step in scaled seconds (0 while paused).</summary>
    public static float DeltaTime => Current.DeltaTime;

    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the host started, as a float.</summary>
    public static float Time => (float)Current.Time;

    public static double TimeAsDouble => Current.Time;

    public static float UnscaledTime => (float)Current.UnscaledTime;

    public static long FrameCount => Current.FrameCount;

    public static float TimeScale
    {
        get => Current.TimeScale;
        set => Current.TimeScale = value;
    }
}
