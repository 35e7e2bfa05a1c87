namespace Engine.Time;

/// <summary>Yielded by a timed routine to wait that many seconds of unscaled time (runs through a pause).</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
