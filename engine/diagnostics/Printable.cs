using System.Text;

namespace Engine.Diagnostics;

/// <summary>
/// Makes outside text (a file's line, a file name, an address) safe to print on a terminal: control characters,
/// bidirectional overrides and lone surrogate halves are written as escapes (<c>\x1b</c>, <c>\u202e</c>), so a
/// message quoting them can neither drive the terminal nor hide what it says. Everything else is kept as it is.
/// </summary>
public static class Printable
{
    /// <summary>The longest escape one character becomes.</summary>
    internal const int MaxEscapeLength = 6;

    /// <summary><paramref name="text"/> with every unsafe character escaped; the same string when there is none.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = FirstUnsafe(text);
        if (first < 0)
        {
            return text;
        }

        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, first);
        Span<char> escape = stackalloc char[MaxEscapeLength];
        for (var i = first; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
            }
            else if (IsUnsafe(c))
            {
                sb.Append(escape[..EscapeInto(c, escape)]);
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Whether <paramref name="c"/> on its own is escaped. A surrogate half counts as unsafe: callers keep a
    /// well-formed pair together before asking.
    /// </summary>
    internal static bool IsUnsafe(char c) =>
        char.IsControl(c) || char.IsSurrogate(c) || c is '\u061c' or '\u200e' or '\u200f' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');

    /// <summary>Writes the escape of <paramref name="c"/> (room for <see cref="MaxEscapeLength"/>) and returns its length.</summary>
    internal static int EscapeInto(char c, Span<char> destination)
    {
        const string hex = "0123456789abcdef";
        destination[0] = '\\';
        if (c < 0x100)
        {
            destination[1] = 'x';
            destination[2] = hex[c >> 4];
            destination[3] = hex[c & 0xf];
            return 4;
        }

        destination[1] = 'u';
        destination[2] = hex[c >> 12];
        destination[3] = hex[(c >> 8) & 0xf];
        destination[4] = hex[(c >> 4) & 0xf];
        destination[5] = hex[c & 0xf];
        return 6;
    }

    private static int FirstUnsafe(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (IsUnsafe(c))
            {
                return i;
            }
        }

        return -1;
    }
}
