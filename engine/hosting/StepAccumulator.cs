namespace Engine.Hosting;

/// <summary>
/// How many fixed simulation steps a drawn frame owes: the frame's time goes into an accumulator and each whole
/// step is taken out. A frame longer than <see cref="MaxStepsPerFrame"/> steps (a hitch, a dragged window) runs that
/// many and drops the rest, so the game slows down for a moment instead of spiralling.
/// </summary>
public sealed class StepAccumulator
{
    public const int MaxStepsPerFrame = 5;

    private readonly double _step;
    private double _owed;

    public StepAccumulator(float step)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        _step = step;
    }

    /// <summary>The steps to run for a frame that took <paramref name="seconds"/>; the remainder carries to the next frame.</summary>
    public int Due(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0d)
        {
            _owed += seconds;
        }

        // A hair under a whole step counts as one: a display at exactly the step's rate must not skip a step now and
        // then for the clock's rounding.
        var due = (int)Math.Floor((_owed / _step) + 1e-3);
        if (due > MaxStepsPerFrame)
        {
            _owed = 0d;
            return MaxStepsPerFrame;
        }

        _owed = Math.Max(0d, _owed - (due * _step));
        return due;
    }
}
