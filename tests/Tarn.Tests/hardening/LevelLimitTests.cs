using System.Globalization;
using System.Text;
using Engine.Diagnostics;
using Tarn.Content.Levels;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// The limits that keep a level playable: its tiles, its pieces, the length of its name and hint. The largest level
/// they let through loads and plays; one tile, one piece or one character more is refused.
/// </summary>
public class LevelLimitTests
{
    [Theory]
    [InlineData(LevelFileReader.MaxTiles, LevelFileReader.MaxPieces, null)]
    [InlineData(LevelFileReader.MaxTiles + 1, LevelFileReader.MaxPieces, "$.boards")]
    [InlineData(LevelFileReader.MaxTiles, LevelFileReader.MaxPieces + 1, "$")]
    public void TheTilesAndPiecesOfALevelAreCountedUpToTheirLimits(int tiles, int pieces, string? refusedAt)
    {
        var level = Largest(tiles, pieces);

        var read = LevelFileReader.TryRead("level01.json", level, out var error);

        Assert.Equal(refusedAt, error?.Place);
        Assert.Equal(refusedAt is null, read is not null);
    }

    [Fact]
    public void TheLargestLevelAcceptedLoadsAndPlays()
    {
        using var game = new GameHarness(new[] { Largest(LevelFileReader.MaxTiles, LevelFileReader.MaxPieces) }).Play();

        game.StepSeconds(2f);

        var level = game.Levels.CurrentLevel!.GameObject;
        Assert.Equal(new string('L', LevelFileReader.MaxNameLength), level.GetComponent<LevelInfo>()!.levelName);
        Assert.Equal(LevelFileReader.MaxTiles, level.GetComponentsInChildren<Tile>().Count(t => t.IsAlive));
        Assert.False(Log.Any(LogLevel.Error));
    }

    [Theory]
    [InlineData(LevelFileReader.MaxHintLength, 8, true)]
    [InlineData(LevelFileReader.MaxHintLength + 1, 8, false)]
    [InlineData(40, LevelFileReader.MaxHintWordLength, true)]
    [InlineData(40, LevelFileReader.MaxHintWordLength + 1, false)]
    public void AHintIsHeldToWhatFitsTheScreen(int length, int word, bool fits)
    {
        var hint = Hint(length, word);

        Assert.Equal(fits, LevelFileReader.HintProblem(hint) is null);
    }

    /// <summary>Words of <paramref name="word"/> letters, a space between, <paramref name="length"/> characters in all.</summary>
    private static string Hint(int length, int word)
    {
        var text = new StringBuilder();
        while (text.Length < length)
        {
            text.Append(text.Length % (word + 1) == word ? ' ' : 'W');
        }

        return text.ToString();
    }

    /// <summary>
    /// A level of <paramref name="tiles"/> tiles on one board (and a board of one tile for what does not fill its
    /// rows) and <paramref name="pieces"/> pieces in all, shredders (the costliest) for those beyond the ground and the
    /// boards, with the longest name and hint.
    /// </summary>
    private static string Largest(int tiles, int pieces)
    {
        const int columns = LevelFileReader.MaxBoardColumns;
        var rows = new List<string>();
        for (var r = 0; r < tiles / columns; r++)
        {
            var cells = new char[columns];
            for (var c = 0; c < columns; c++)
            {
                // No three alike in a row or a column: the board is at rest.
                cells[c] = (char)('1' + (((c / 2) + r) % 6));
            }

            rows.Add($"\"{new string(cells)}\"");
        }

        var boards = new List<string> { $$"""{ "x": 10, "y": 0, "rows": [ {{string.Join(", ", rows)}} ] }""" };
        if (tiles % columns != 0)
        {
            boards.Add($$"""{ "x": 80, "y": 0, "rows": [ "{{new string('1', tiles % columns)}}" ] }""");
        }

        var shredders = new List<string>();
        for (var i = 0; i < pieces - 1 - boards.Count; i++)
        {
            shredders.Add(string.Create(CultureInfo.InvariantCulture, $$"""{ "x": {{-10 - i}}, "speed": 0.05 }"""));
        }

        return $$"""
            { "name": "{{new string('L', LevelFileReader.MaxNameLength)}}", "hint": "{{Hint(LevelFileReader.MaxHintLength, LevelFileReader.MaxHintWordLength)}}",
              "ground": [ { "from": -100, "to": 200 } ],
              "boards": [ {{string.Join(", ", boards)}} ],
              "shredders": [ {{string.Join(", ", shredders)}} ],
              "runner": { "x": 0 }, "goal": { "x": 150 } }
            """;
    }
}
