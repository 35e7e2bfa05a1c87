using System.Globalization;

namespace Tarn.Model;

/// <summary>
/// A move of a solution and when to make it: as soon as the puzzle is idle (<see cref="At"/> null), or as soon
/// as it is idle once <see cref="At"/> seconds of play have passed since the game started.
/// </summary>
public readonly record struct TimedMove(Move Move, float? At = null)
{
    public override string ToString() =>
        At is float at ? string.Create(CultureInfo.InvariantCulture, $"{Move} at {at:0.###}") : Move.ToString();
}
