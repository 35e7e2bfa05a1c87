/*
 * Checks LevelFileReader.TryRead against two streams of hostile input. The first test draws text
 * from AnyInput and passes it to Holds, which judges the answer, accepted or refused, and fails
 * the sample by throwing. The second test makes its own mutants from a fixed seed and plays those
 * that still read as levels in a GameHarness. Both share Mutate, which applies a short list of
 * (Kind, At, Value) edits to one of the game's level texts. The numbers in an edit are reduced by
 * modulo where they are used, so an edit fits a text of any length.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CsCheck;
using Engine.Diagnostics;
using Engine.Random;
using Kestrel.Core;
using Tarn.Content.Levels;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Generated level files: random bytes, random text, a soup of level-file words, and the game's own level files
/// with characters deleted, doubled, swapped or inserted, lines doubled, numbers changed and ends cut off. Each one
/// reads as a valid level or is refused with the file, a place and a problem; nothing else is thrown and nothing hangs.
/// </summary>
public partial class LevelFileFuzzTests
{
    // TARN_FUZZ_INPUTS runs a longer sample by hand.
    private static readonly long _inputs = long.Parse(Environment.GetEnvironmentVariable("TARN_FUZZ_INPUTS") ?? "100000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Read once when the type is first used, so a missing level file fails these tests before any
    /// input is tried. Index 0 holds level01.json.
    /// </summary>
    private static readonly string[] _levels = Enumerable.Range(1, 10).Select(n => File.ReadAllText(Path.Combine(Repo.Levels, $"level{n:00}.json"))).ToArray();

    private static readonly string[] _numbers =
    {
        "0", "-0", "1", "-1", "7", "0.5", "-3.25", "1e400", "-1e400", "1e-400", "NaN", "Infinity", "99999", "-10001", "10000",
        "3.4e38", "12345678901234567890", "01", "1.", ".5", "--1", "1e", "0x10", "\"5\"", "null", "true", "[]", "{}",
    };

    private static readonly string[] _words =
    {
        "{", "}", "[", "]", ",", ":", "\"name\"", "\"hint\"", "\"ground\"", "\"boards\"", "\"blocks\"", "\"drills\"", "\"shredders\"",
        "\"runner\"", "\"goal\"", "\"from\"", "\"to\"", "\"x\"", "\"y\"", "\"rows\"", "\"kind\"", "\"width\"", "\"height\"",
        "\"radius\"", "\"spin\"", "\"speed\"", "\"rock\"", "\"spikes\"", "\"1 2 1\"", "\"2 . 2\"", "\"1 1\"", "\"\"", "\"\\uD800\"", "0",
        "5", "-20", "40", "0.45", "1e9", "null", "true", "false", "// note\n", "/* c */", "\n",
    };

    private static readonly string[] _inserts =
    {
        "{", "}", "[", "]", "\"", ",", ":", ".", "-", "+", "0", "1", "7", "9", "e", "E", "/", "*", "\\", " ", "\n", "\t", "x", "\u00e9",
        "\u2603", "\0", "\uD800", "\uDC00", "\\uD800", "\\uDFFF", "\\u0041", "\\n", "//", "/*", "\r\n", "\"x\": 1,",
    };

    /// <summary>
    /// Decoding replaces invalid byte sequences with U+FFFD, so broken encodings reach the reader
    /// as replacement characters, not as lone surrogates.
    /// </summary>
    public static Gen<string> RandomBytes => Gen.Byte.Array[0, 3000].Select(bytes => Encoding.UTF8.GetString(bytes));

    /// <summary>
    /// Covers the whole char range, so surrogate halves without a partner do occur here.
    /// </summary>
    public static Gen<string> RandomText => Gen.Char['\0', '\uffff'].Array[0, 2000].Select(chars => new string(chars));

    /// <summary>
    /// The words are valid pieces in a random order, which gets past the tokenizer more often than
    /// random characters do and so exercises the parser's structure checks.
    /// </summary>
    public static Gen<string> WordSoup => Gen.Int[0, _words.Length - 1].Array[0, 300].Select(picks => string.Join(' ', picks.Select(i => _words[i])));

    /// <summary>
    /// The bounds are inclusive: Kind runs from 0 to 8, one for each branch of Mutate's switch. At
    /// and Value must not be negative, because Mutate uses their remainders as indexes.
    /// </summary>
    public static Gen<string> MutatedLevel =>
        from level in Gen.Int[0, _levels.Length - 1]
        from edits in Gen.Select(Gen.Int[0, 8], Gen.Int[0, int.MaxValue], Gen.Int[0, int.MaxValue]).Array[1, 6]
        select Mutate(_levels[level], edits);

    /// <summary>
    /// The weights add up to 10, so about seven inputs in ten are damaged real levels; pure noise
    /// is almost always refused early.
    /// </summary>
    public static Gen<string> AnyInput => Gen.Frequency((1, RandomBytes), (1, RandomText), (1, WordSoup), (7, MutatedLevel));

    [Fact]
    public void EveryGeneratedFileReadsAsALevelOrIsRefusedWithAMessage()
    {
        // The test ends by asking for more than 1000 accepted inputs, so a sample of 1000 or fewer
        // cannot pass.
        var accepted = 0;
        // The sample runs on several threads, hence the interlocked count. A throw from Holds
        // marks the input as failing, and a long input is shortened only when printed.
        AnyInput.Sample(text =>
        {
            if (Holds(text))
            {
                Interlocked.Increment(ref accepted);
            }
        }, iter: _inputs, print: text => text.Length > 600 ? text[..600] + "…" : text);

        // Mutants that are still levels are read too: the reader does not simply refuse everything.
        Assert.True(accepted > 1000, $"{accepted} of {_inputs} generated files were read as levels");
    }

    [Fact]
    public void MutantsThatReadAsLevelsPlayWithoutAFault()
    {
        // Our own seeded source: the same mutants every run.
        var rng = new RandomSource(7);
        var played = 0;
        for (var tries = 0; played < 25 && tries < 10_000; tries++)
        {
            var edits = new (int, int, int)[rng.Range(1, 4)];
            for (var i = 0; i < edits.Length; i++)
            {
                // The shift drops one bit, so the value fits in a non-negative int as Mutate
                // needs. The upper bound of Range is exclusive: kinds run from 0 to 8, as in
                // MutatedLevel.
                edits[i] = (rng.Range(0, 9), (int)(rng.NextUInt() >> 1), (int)(rng.NextUInt() >> 1));
            }

            var text = Mutate(_levels[rng.Range(0, _levels.Length)], edits);
            // Edits can cancel out or swap two equal characters, which gives back an original
            // level; that proves nothing about mutants and is skipped like a refused one. Both
            // kinds of skip use up a try.
            if (_levels.Contains(text) || LevelFileReader.TryRead("mutant.json", text, out _) is null)
            {
                continue;
            }

            using var game = new GameHarness(new[] { text }).Play();
            game.StepSeconds(8f);
            Assert.True(!Log.Any(LogLevel.Error), $"the mutant logged an error:\n{string.Join('\n', Log.Recent.Where(l => l.Level == LogLevel.Error).Select(l => l.Message))}\n{text}");
            Assert.NotNull(game.Game);
            Assert.True(game.Game.CurrentBaseState is BaseGameState.InGame or BaseGameState.Win or BaseGameState.Lose, text);
            played++;
        }

        // Fails when 10,000 tries ran out before 25 mutants had been played.
        Assert.Equal(25, played);
    }

    /// <summary>Reads one input; true when it is a level. Anything but a well-formed refusal fails the sample.</summary>
    private static bool Holds(string text)
    {
        LevelFile? level;
        LevelFileError? error;
        try
        {
            level = LevelFileReader.TryRead("fuzz.json", text, out error);
        }
        catch (Exception ex)
        {
            throw new InvalidOperationException("the reader threw instead of refusing: " + ex, ex);
        }

        if (level is null)
        {
            // A place is either a path into the JSON, beginning with $, or a text position
            // beginning with "line ". The file must be the very name passed to TryRead above.
            if (error is null || error.File != "fuzz.json" || string.IsNullOrWhiteSpace(error.Place) || string.IsNullOrWhiteSpace(error.Problem)
                || !(error.Place.StartsWith('$') || error.Place.StartsWith("line ", StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"a refusal without file, place or problem: {error}");
            }

            return false;
        }

        // The goal comparison is written as a negation so that NaN on either side fails too; GoalX
        // <= RunnerX would let it through.
        if (string.IsNullOrWhiteSpace(level.Name) || level.Ground.Count == 0 || !(level.GoalX > level.RunnerX) || !float.IsFinite(level.RunnerX))
        {
            throw new InvalidOperationException("an accepted level breaks its own rules");
        }

        return true;
    }

    private static string Mutate(string text, (int Kind, int At, int Value)[] edits)
    {
        var s = new StringBuilder(text);
        foreach (var (kind, at, value) in edits)
        {
            // An earlier cut or deletion can leave nothing, and the remainder below would then
            // divide by zero. The edit puts in one piece instead, whatever its kind.
            if (s.Length == 0)
            {
                s.Append(_inserts[value % _inserts.Length]);
                continue;
            }

            var i = at % s.Length;
            switch (kind)
            {
                case 0:
                    s.Remove(i, 1);
                    break;
                case 1:
                    s.Insert(i, s[i]);
                    break;
                // A swap needs a following character. At the last character the guard fails and
                // the edit falls to the default branch, which changes a row cell.
                case 2 when i + 1 < s.Length:
                    (s[i], s[i + 1]) = (s[i + 1], s[i]);
                    break;
                case 3:
                    s.Insert(i, _inserts[value % _inserts.Length]);
                    break;
                case 4:
                case 5:
                    ChangeNumber(s, at, value);
                    break;
                case 6:
                    // Cuts off everything from i on; i = 0 empties the text.
                    s.Length = i;
                    break;
                case 7:
                    DoubleLine(s, i);
                    break;
                default:
                    ChangeRowCell(s, at, value);
                    break;
            }
        }

        return s.ToString();
    }

    private static void ChangeNumber(StringBuilder s, int at, int value)
    {
        var matches = Number().Matches(s.ToString());
        if (matches.Count == 0)
        {
            return;
        }

        var m = matches[at % matches.Count];
        // Two thirds of the values pick an awkward literal, the rest a whole number from -10000 to
        // 10000. Value 7 writes 1e400; value 30003 divides by 3, leaves 10002 and writes 2.
        s.Remove(m.Index, m.Length).Insert(m.Index, value % 3 == 0 ? (value % 20001 - 10000).ToString(CultureInfo.InvariantCulture) : _numbers[value % _numbers.Length]);
    }

    private static void DoubleLine(StringBuilder s, int i)
    {
        var text = s.ToString();
        // The search starts before i, so a newline at i counts as the end of its own line. In
        // "a\nb\n" with i = 2 the line runs from 2 to 4 and "b\n" is inserted again at 2. A last
        // line without a newline is doubled in place: "}" becomes "}}".
        var start = text.LastIndexOf('\n', Math.Max(0, i - 1)) + 1;
        var end = text.IndexOf('\n', i);
        end = end < 0 ? text.Length : end + 1;
        s.Insert(start, text[start..end]);
    }

    private static void ChangeRowCell(StringBuilder s, int at, int value)
    {
        var matches = RowCell().Matches(s.ToString());
        if (matches.Count > 0)
        {
            // One character replaces one, so the row keeps its length. The digits 1 to 6 and the
            // dot stay within what RowCell matches, while 7, 0 and x do not.
            s[matches[at % matches.Count].Index] = "123456.7 0x"[value % 11];
        }
    }

    /// <summary>
    /// Looks at digits alone, so those inside strings, such as the cells of a row, are changed as
    /// well.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][-+]?\d+)?")]
    private static partial Regex Number();

    /// <summary>
    /// The quotes and the neighbouring cells are only looked at, not consumed, so each cell of "1 2
    /// 1" is a match of its own.
    /// </summary>
    [GeneratedRegex(@"(?<=""[1-6. ]*)[1-6.](?=[1-6. ]*"")")]
    private static partial Regex RowCell();
}
