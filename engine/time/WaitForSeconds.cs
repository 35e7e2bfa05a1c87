namespace Engine.Time;

/// <summary>Yielded by a timed routine to wait that many seconds of scaled time (stretched by a pause).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
