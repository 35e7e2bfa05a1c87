/*
 * Add opens a count if none is running and restarts the window; Update, which the owner must call
 * with the elapsed time, closes it. OnStartCounting reports both opening (true) and closing
 * (false).
 */
namespace Kestrel.Utilities;

/// <summary>Counts quick successions (a combo): each add extends a window; a window without adds ends the count.</summary>
public class Counter
{
    private readonly float _maxDuration;
    private float _timer;

    public Counter(float maxDuration) => _maxDuration = maxDuration;

    public event Action<bool>? OnStartCounting;

    public event Action<int>? OnCountingChanged;

    public int CurrentCount { get; private set; }

    public bool IsCounting { get; private set; }

    public void Add(int amount)
    {
        if (!IsCounting)
        {
            StartCounting();
        }

        _timer = 0f;
        CurrentCount += amount;
        OnCountingChanged?.Invoke(CurrentCount);
    }

    public void Update(float dt)
    {
        if (!IsCounting)
        {
            return;
        }

        _timer += dt;
        // Strictly greater: with a window of 1, a timer of exactly 1 still counts.
        if (_timer > _maxDuration)
        {
            StopCounting();
        }
    }

    private void StartCounting()
    {
        CurrentCount = 0;
        IsCounting = true;
        OnStartCounting?.Invoke(true);
    }

    private void StopCounting()
    {
        IsCounting = false;
        _timer = 0f;
        // Cleared before the event, so subscribers read 0 here; the final total was last sent by
        // OnCountingChanged.
        CurrentCount = 0;
        OnStartCounting?.Invoke(false);
    }
}
