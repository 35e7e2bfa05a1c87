using System.Text;
using Kestrel.Core;
using Tarn.Content.Levels;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// The corpus of broken level files beside this test, one fault each: every one is refused with a message that
/// names the file, the place and the problem, and nothing else is ever thrown. A refused file never stops the game.
/// </summary>
public class BadLevelFileTests
{
    /// <summary>
    /// Points into the source tree under the repository root, so a corpus file is picked up without
    /// being copied to the build output.
    /// </summary>
    private static readonly string _corpus = Path.Combine(Repo.Root, "tests", "Tarn.Tests", "hardening", "corpus");

    // file, the place the refusal names, a piece of the problem it states
    public static TheoryData<string, string, string> Corpus => new()
    {
        { "not-json.json", "line 1, position 1", "not valid JSON" },
        { "binary.json", "line 1, position 2", "not valid JSON" },
        { "empty.json", "line 1, position 1", "does not contain any JSON" },
        { "truncated.json", "line 4, position 26", "reached end of data" },
        { "trailing-garbage.json", "line 8, position 1", "invalid after a single JSON value" },
        { "unterminated-comment.json", "line 1, position 1", "end of comment" },
        { "deep-nesting.json", "line 1, position 42", "maximum configured depth" },
        { "nan-number.json", "line 6, position 18", "'N' is an invalid start of a value" },
        { "array-root.json", "$", "a level is a JSON object" },
        { "null-root.json", "$", "a level is a JSON object" },
        { "name-is-a-number.json", "$.name", "'name' must be a text" },
        { "name-missing.json", "$", "missing 'name'" },
        { "name-blank.json", "$.name", "'name' is empty" },
        { "lone-surrogate-escape.json", "$.name", "not valid text" },
        { "lone-surrogate-field-name.json", "$", "a field name escapes a lone half of a surrogate pair" },
        { "hint-is-a-list.json", "$.hint", "'hint' must be a text" },
        { "unknown-top-field.json", "$.gravity", "unknown field 'gravity'" },
        { "unknown-board-field.json", "$.boards[0].colour", "unknown field 'colour'" },
        { "duplicate-field.json", "$.goal", "'goal' is written twice" },
        { "boards-is-an-object.json", "$.boards", "'boards' must be a list" },
        { "row-is-a-number.json", "$.boards[0].rows[0]", "a board row is a text" },
        { "number-is-a-string.json", "$.boards[0].x", "'x' must be a number" },
        { "unknown-tile-digit.json", "$.boards[0].rows", "'7' is not a tile type" },
        { "ragged-rows.json", "$.boards[0].rows", "row 2 has 3 cells where row 1 has 2" },
        { "board-without-columns.json", "$.boards[0].rows", "the board has no columns" },
        { "board-without-rows.json", "$.boards[0].rows", "the board has no columns" },
        { "floating-tile.json", "$.boards[0].rows", "column 2: a tile floats above an empty cell" },
        { "board-too-large.json", "$.boards[0].rows", "larger than 64×64" },
        { "board-too-tall.json", "$.boards[0].rows", "larger than 64×64" },
        { "overlapping-boards.json", "$.boards[1]", "overlaps $.boards[0]" },
        { "block-overlaps-board.json", "$.blocks[0]", "overlaps $.boards[0]" },
        { "unknown-block-kind.json", "$.blocks[0].kind", "unknown block kind 'lava'" },
        { "block-without-width.json", "$.blocks[0].width", "'width' must be above 0" },
        { "runner-inside-a-wall.json", "$.runner.x", "the runner starts inside $.boards[0]" },
        { "runner-over-a-pit.json", "$.runner.x", "does not start on ground" },
        { "runner-is-a-number.json", "$.runner", "the runner is an object" },
        { "no-runner.json", "$", "the level has no runner" },
        { "missing-goal.json", "$", "the level has no goal" },
        { "goal-behind-the-runner.json", "$.goal.x", "the goal at -5 is not ahead of the runner at 0" },
        { "no-ground.json", "$.ground", "a level needs ground" },
        { "ground-backwards.json", "$.ground[0]", "ground ends at -20 before it starts at 40" },
        { "shredder-without-speed.json", "$.shredders[0]", "a shredder needs a speed" },
        { "shredder-standing-still.json", "$.shredders[0].speed", "'speed' must be above 0" },
        { "shredder-ahead-of-the-runner.json", "$.shredders[0].x", "a shredder must start behind the runner" },
        { "drill-with-spin-0.json", "$.drills[0].spin", "a drill's spin cannot be 0" },
        { "drill-without-spin.json", "$.drills[0]", "a drill needs a spin" },
        { "drill-without-size.json", "$.drills[0].radius", "a drill's radius must be above 0" },
        { "huge-number.json", "$.goal.x", "'x' must be a number between -10000 and 10000" },
        { "far-number.json", "$.goal.x", "'x' must be a number between -10000 and 10000" },
        { "too-many-drills.json", "$.drills", "more than 256 entries" },
        { "too-many-tiles.json", "$.boards", "the boards hold more than 1024 tiles (at least 1088)" },
        { "too-many-pieces.json", "$", "the level has 66 pieces (ground spans, boards, blocks, drills and shredders together), more than 64" },
        { "hint-too-long.json", "$.hint", "the hint is 67 characters long, more than the 60 that fit the screen" },
        { "hint-word-too-long.json", "$.hint", "the word 'supercalifragilistic' is 20 characters long, more than the 16" },
        { "hint-with-line-break.json", "$.hint", "the hint holds a control character (\\x0a)" },
        { "name-too-long.json", "$.name", "the name is 69 characters long, more than 64" },
        { "name-with-escape.json", "$.name", "the name holds a control character (\\x1b)" },
    };

    /// <summary>
    /// Each row is a case of its own, so one wrong message fails alone and the other files are
    /// still checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corpus))]
    public void ABrokenFileIsRefusedNamingTheFileThePlaceAndTheProblem(string file, string place, string problem)
    {
        // Read as the level library reads it.
        var text = File.ReadAllText(Path.Combine(_corpus, file));

        // Record.Exception hands back whatever was thrown, or null when the file was accepted, so
        // both an accepted file and a stray exception reach the type check below.
        var thrown = Record.Exception(() => LevelFileReader.Read(file, text));

        // IsType wants exactly this type: a raw JSON or index exception fails here, and so would a
        // subclass.
        var refused = Assert.IsType<LevelFileException>(thrown);
        Assert.Equal(file, refused.Error.File);
        Assert.Equal(place, refused.Error.Place);
        // Only a piece of the problem is matched, so the wording around it may change freely,
        // while the place above must match to the letter.
        Assert.Contains(problem, refused.Error.Problem, StringComparison.Ordinal);
        // The message is built from the three parts, for example "missing-goal.json: $: the level
        // has no goal" when the problem is just that text.
        Assert.Equal($"{file}: {place}: {refused.Error.Problem}", refused.Message);
    }

    /// <summary>
    /// Guards the table in both directions: a corpus file without a row would otherwise go untested
    /// without notice.
    /// </summary>
    [Fact]
    public void EveryFileOfTheCorpusIsInTheTable()
    {
        // Directory.GetFiles promises no order, so both lists are sorted ordinally before they are
        // compared element by element. A row written twice also fails, since the lists then differ
        // in length.
        var files = Directory.GetFiles(_corpus).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        var table = Corpus.Select(row => (string)row[0]).Order(StringComparer.Ordinal).ToList();

        Assert.Equal(table, files);
    }

    [Fact]
    public void ATenMegabyteFileIsRefusedBeforeItIsReadAndItsSlotPlaysTheStandIn()
    {
        // A fresh folder per run keeps parallel or repeated runs from seeing each other's files.
        var dir = Directory.CreateTempSubdirectory("tarn-big-level");
        try
        {
            var good = File.ReadAllText(Path.Combine(Repo.Levels, "level01.json"));
            // 10 × 1024 × 1024 is 10,485,760 spaces. They go in after the first character of a
            // good level, where JSON ignores white space between tokens, so size is what sets this
            // copy apart from the good one.
            var padding = new string(' ', 10 * 1024 * 1024);
            File.WriteAllText(Path.Combine(dir.FullName, "level01.json"), good.Insert(1, padding), Encoding.UTF8);
            File.WriteAllText(Path.Combine(dir.FullName, "level02.json"), good);

            // The oversized file sits first and a good one second, which shows that the refusal
            // neither ends the load nor shifts the later slot.
            var library = LevelLibrary.Load(dir.FullName);
            // The same padded text goes straight to the reader, so the limit is checked for text
            // already in memory as well as for a file on disk.
            var direct = Record.Exception(() => LevelFileReader.Read("big.json", good.Insert(1, padding)));

            Assert.Equal(new[] { "Open Road", "First Swap" }, library.Files.Select(f => f.Name));
            var error = Assert.Single(library.Errors);
            // The place is "$", the whole document, because the size is no fault of a single
            // field.
            Assert.Equal(("level01.json", "$"), (error.File, error.Place));
            Assert.Contains("larger than", error.Problem, StringComparison.Ordinal);
            Assert.Contains("larger than", Assert.IsType<LevelFileException>(direct).Error.Problem, StringComparison.Ordinal);
        }
        finally
        {
            // Runs when an assertion fails too; the true deletes the folder with the files in it.
            dir.Delete(true);
        }
    }

    /// <summary>
    /// Covers three ways to fail, one refused by the reader and two thrown while the text is
    /// fetched, between two good slots.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeReadOrIsRefusedKeepsItsSlotWithTheStandIn()
    {
        var good = File.ReadAllText(Path.Combine(Repo.Levels, "level01.json"));
        // Each source is a delegate, so the exceptions are thrown inside FromSources when it asks
        // for the text, not while this array is built.
        var sources = new (string, Func<string>)[]
        {
            ("level01.json", () => good),
            ("level02.json", () => File.ReadAllText(Path.Combine(_corpus, "floating-tile.json"))),
            ("level03.json", () => throw new UnauthorizedAccessException("access denied")),
            ("level04.json", () => throw new IOException("disk gone")),
            ("level05.json", () => good),
        };

        var library = LevelLibrary.FromSources(sources);

        Assert.Equal(new[] { "First Swap", "Open Road", "Open Road", "Open Road", "First Swap" }, library.Files.Select(f => f.Name));
        // The errors keep the order of the sources, one for each failed slot and none for the good
        // ones.
        Assert.Equal(new[] { "level02.json", "level03.json", "level04.json" }, library.Errors.Select(e => e.File));
        Assert.All(library.Errors, e => Assert.False(string.IsNullOrWhiteSpace(e.Problem)));
    }

    [Fact]
    public void TheGamePlaysTheStandInOfARefusedFileToAWin()
    {
        // The broken text is the one level the harness is given, so the first slot is the one that
        // falls back.
        using var game = new GameHarness(new[] { File.ReadAllText(Path.Combine(_corpus, "duplicate-field.json")) }).Play();

        Assert.Equal("Open Road", game.Levels.CurrentLevel!.GameObject.GetComponent<Tarn.Core.LevelInfo>()!.levelName);
        Assert.Equal(BaseGameState.Win, new SolutionPlayer(game).RunToEnd(20f));
        // The log line is "Level refused: " followed by the file, place and problem, and it names
        // level01.json because the text fills the first slot.
        Assert.Contains(Engine.Diagnostics.Log.Recent, l => l.Message == "Level refused: level01.json: $.goal: field 'goal' is written twice");
    }
}
