using System.Globalization;

namespace Kestrel.Core;

/// <summary>Stateless helpers of the framework.</summary>
public static class Utility
{
    private static readonly string[] _suffixes = { string.Empty, "K", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", "Oc", "No", "Dc" };
    private static readonly double[] _divisors = { 1, 1e3, 1e6, 1e9, 1e12, 1e15, 1e18, 1e21, 1e24, 1e27, 1e30, 1e33 };

    /// <summary>
    /// A number shortened with a suffix: 1500 gives "1.5 K", 999 gives "999.0 " (the blank before the empty suffix
    /// stays). One decimal, rounded half away from zero after the suffix is chosen; "." whatever the culture.
    /// </summary>
    public static string GetShortenNumber(double number)
    {
        var index = 0;
        while (index < _divisors.Length - 1 && !(number < _divisors[index + 1]))
        {
            index++;
        }

        var quotient = number / _divisors[index];
        // Decimal rounding sees 1.45 as 1.45, where binary rounding would see 1.4499999...
        var text = Math.Abs(quotient) < 7.9e27
            ? Math.Round((decimal)quotient, 1, MidpointRounding.AwayFromZero).ToString("0.0", CultureInfo.InvariantCulture)
            : quotient.ToString("0.0", CultureInfo.InvariantCulture);
        return text + " " + _suffixes[index];
    }
}
