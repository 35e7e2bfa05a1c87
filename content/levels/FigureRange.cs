/*
 * Holds an inclusive numeric range and converts it to and from short text. Parse splits the text
 * at the first "..", End reads each side, and an empty side becomes an infinity, so Contains needs
 * no special case for an open end. Malformed text comes back as a problem message; only null text
 * throws.
 */
using System.Globalization;

namespace Tarn.Content.Levels;

/// <summary>
/// A range of a level's figure that a generated level must fall in, both ends included: written "3..5", "3" (just
/// 3), "3.." (3 or more) or "..5" (up to 5).
/// </summary>
public readonly record struct FigureRange(double Min, double Max)
{
    public static FigureRange Any => new(double.NegativeInfinity, double.PositiveInfinity);

    public static FigureRange Exactly(double value) => new(value, value);

    public bool Contains(double value) => value >= Min && value <= Max;

    public bool IsBounded => !double.IsInfinity(Min) && !double.IsInfinity(Max);

    /// <summary>Reads a range; null with <paramref name="problem"/> set when the text is not one.</summary>
    public static FigureRange? Parse(string text, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        problem = null;
        var cut = text.IndexOf("..", StringComparison.Ordinal);
        // Without dots both ends read the same text, so "3" gives 3 to 3, while "3.." gives "3"
        // and an empty high end.
        var (low, high) = cut < 0 ? (text, text) : (text[..cut], text[(cut + 2)..]);
        if (cut >= 0 && low.Length == 0 && high.Length == 0)
        {
            problem = "a range needs at least one end, e.g. 3..5";
            return null;
        }

        if (!End(low, double.NegativeInfinity, out var min) || !End(high, double.PositiveInfinity, out var max))
        {
            problem = $"'{text}' is not a number or a range of numbers such as 3..5";
            return null;
        }

        if (min > max)
        {
            problem = $"the range {text} ends before it starts";
            return null;
        }

        return new FigureRange(min, max);
    }

    public override string ToString() => (Min, Max) switch
    {
        var (a, b) when a == b => Number(a),
        var (a, b) when double.IsInfinity(b) => Number(a) + "..",
        var (a, b) when double.IsInfinity(a) => ".." + Number(b),
        var (a, b) => Number(a) + ".." + Number(b),
    };

    private static bool End(string text, double open, out double value)
    {
        if (text.Length == 0)
        {
            value = open;
            return true;
        }

        // Only digits and a decimal point pass, so "-3" and "1e3" are refused; the finite check
        // refuses numbers too large for a double.
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }

    /// <summary>
    /// Keeps at most two decimals, so a finer value does not read back exactly.
    /// </summary>
    private static string Number(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
