using System.Globalization;
using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;
using Xunit.Abstractions;

namespace Tarn.Tests.Model;

/// <summary>
/// The puzzle's model plays a level exactly as the real game does: the shipped levels with their solutions and
/// with seeded random moves, and seeded random levels with seeded random moves, each played side by side in
/// the headless game and in the model (see <see cref="Lockstep"/> for what must agree, frame by frame).
/// <para>
/// TARN_MODEL_SEQUENCES sets how many random move sequences are played in all (2,000 unless set; a tenth on the
/// shipped levels, the rest on random levels, two on each), e.g. <c>TARN_MODEL_SEQUENCES=100000 dotnet test
/// tests/Tarn.Tests --filter ModelAgreement</c> for a long run. TARN_MODEL_SEED sets the first random level's
/// seed (1 unless set), to play other levels than the usual ones; a failure names its level's seed S, and
/// <c>TARN_MODEL_SEED=S TARN_MODEL_SEQUENCES=40</c> plays that level first, in block 0, with the same moves.
/// </para>
/// </summary>
public class ModelAgreementTests
{
    private const int DefaultSequences = 2000;
    private const int SeedBlocks = 20;
    private const int SequencesPerRandomLevel = 2;

    // Seeds of one block never reach the next block's, however many levels a long run asks for.
    private const ulong BlockSeeds = 100_000_000UL;

    private static readonly int _sequences = Setting("TARN_MODEL_SEQUENCES", DefaultSequences);
    private static readonly ulong _firstSeed = (ulong)Setting("TARN_MODEL_SEED", 1);

    private readonly ITestOutputHelper _output;

    public ModelAgreementTests(ITestOutputHelper output) => _output = output;

    /// <summary>Every level file of the game, found in the folder, so a new level is played here too.</summary>
    public static TheoryData<string> ShippedLevels
    {
        get
        {
            var levels = new TheoryData<string>();
            foreach (var path in Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal))
            {
                levels.Add(Path.GetFileNameWithoutExtension(path));
            }

            return levels;
        }
    }

    public static TheoryData<int> Blocks
    {
        get
        {
            var blocks = new TheoryData<int>();
            for (var b = 0; b < SeedBlocks; b++)
            {
                blocks.Add(b);
            }

            return blocks;
        }
    }

    /// <summary>Levels where the model once played otherwise than the game, each made as small as it goes.</summary>
    private static readonly Dictionary<string, (string Level, string Moves)> _once = new()
    {
        // Nothing collapses when the level starts, whatever the columns' heights.
        ["a board with a short column"] = (Level("\"boards\": [ { \"x\": 5, \"y\": 0, \"rows\": [ \". 2\", \"1 3\" ] } ]"), ""),

        // The runner stands on a column of a bridge against a taller one; the tile swapped up under its feet
        // overshoots its cell, lifts the runner, and the swap back lets it down again.
        ["a swap under the runner's feet"] = (
            Level("\"boards\": [ { \"x\": 5, \"y\": -1, \"rows\": [ \". 1\", \". 2\", \"1 3\", \"2 4\" ] } ]", "{ \"from\": -20, \"to\": 4.5 }, { \"from\": 6.5, \"to\": 40 }"),
            "0 0 0 up at 2.5"),

        // The runner stops in front of the board while a tile is swapped towards it and back: the overshooting tile
        // stops it for a moment, and once the swap back has ended it walks on.
        ["a swap back in front of the waiting runner"] = (
            Level("\"boards\": [ { \"x\": 4.75, \"y\": 0, \"rows\": [ \"1 2 1\", \"2 1 2\" ] } ]"),
            "0 1 1 left at 0.75"),

        // A tile swapped from a cell out of the runner's reach into one within it (and the other way) counts from
        // the frame of the swap on.
        ["a swap into the runner's reach"] = (
            Level(
                "\"boards\": [ { \"x\": 3.5, \"y\": -2, \"rows\": [ \"1 1 4 . 4 4 4\", \"4 4 4 1 4 1 4\", \"4 1 1 4 4 4 1\" ] } ]",
                "{ \"from\": -30, \"to\": 3 }, { \"from\": 10, \"to\": 40 }"),
            "0 5 1 up\n0 3 0 left at 0.79\n0 6 0 up at 1.55\n0 3 0 right at 2.32\n0 0 2 right at 2.94"),

        // The blocking probe ends just where the rock begins.
        ["a rock at the end of the runner's probe"] = (Level("\"blocks\": [ { \"kind\": \"rock\", \"x\": 1.25, \"y\": 0, \"width\": 0.75, \"height\": 1.2 } ]"), ""),

        // The shredder's edge comes to the waiting runner's exactly in some frame: the sums must round alike.
        ["a shredder catching a waiting runner"] = (
            Level("\"boards\": [ { \"x\": 2.75, \"y\": 0, \"rows\": [ \"1 2 1\", \"2 1 2\", \"1 2 1\" ] } ], \"shredders\": [ { \"x\": -8.5, \"speed\": 1.5 } ]"),
            ""),

        // Falling into a dip past a drill: the capsule sweeps along x, then down, never through the corner between.
        ["a fall past a drill"] = (
            Level(
                "\"boards\": [ { \"x\": 2.5, \"y\": -4, \"rows\": [ \"2 . 6\", \"2 . 6\" ] } ], \"drills\": [ { \"x\": 2.55, \"y\": -0.9, \"radius\": 0.4, \"spin\": 360 } ]",
                "{ \"from\": -30, \"to\": 2 }, { \"from\": 5, \"to\": 5.5 }, { \"from\": 6.75, \"to\": 40 }"),
            ""),

        // A drill against a board's edge eats the tile it touches while the level waits on the start menu.
        ["a tile a drill eats before play"] = (
            Level("\"boards\": [ { \"x\": 4, \"y\": 0, \"rows\": [ \"1 2 1\", \"2 1 2\", \"3 4 3\" ] } ], \"drills\": [ { \"x\": 6.895, \"y\": 1.5, \"radius\": 0.4, \"spin\": 360 } ]"),
            "0 1 1 up at 1"),

        // The runner stands on a column whose tiles slide down past a drill: the tile it eats on the way goes on
        // sliding, under the runner's feet, while it dies.
        ["a tile a drill eats on its way down"] = (
            Level(
                "\"boards\": [ { \"x\": 5.5, \"y\": -3, \"rows\": [ \"1 2 1 6\", \"2 1 3 4\", \"3 4 2 5\", \"5 3 5 3\", \"4 6 4 2\", \"6 5 6 1\" ] } ], \"drills\": [ { \"x\": 9.395, \"y\": -0.5, \"radius\": 0.4, \"spin\": 360 } ]",
                "{ \"from\": -30, \"to\": 5 }, { \"from\": 9, \"to\": 40 }"),
            "0 1 1 down at 0.02\n0 1 4 down at 0.78\n0 2 3 down at 2.82"),
    };

    public static TheoryData<string> OnceApart => [.. _once.Keys];

    [Theory]
    [MemberData(nameof(OnceApart))]
    public void TheModelPlaysAsTheGameDoesWhereItOnceDidNot(string name)
    {
        var (level, moves) = _once[name];

        var run = Lockstep.Run(name, level, Lockstep.Solution(Solution.Parse(moves, name).Moves));

        Assert.True(run.Failure is null, run.Failure);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheModelPlaysTheLevelsSolutionAsTheGameDoes(string level)
    {
        var json = File.ReadAllText(Path.Combine(Repo.Levels, level + ".json"));
        var solution = Solution.Load(Path.Combine(Repo.Solutions, level + ".moves"));

        var run = Lockstep.Run($"{level} with its solution", json, Lockstep.Solution(solution.Moves));

        Assert.True(run.Failure is null, run.Failure);
        Assert.Equal(solution.Moves.Count, run.MovesMade);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void TheModelPlaysRandomMovesOnTheLevelAsTheGameDoes(string level)
    {
        var json = File.ReadAllText(Path.Combine(Repo.Levels, level + ".json"));
        var number = int.Parse(level.AsSpan(level.Length - 2), CultureInfo.InvariantCulture);
        var count = (int)Math.Ceiling(_sequences / 10.0 / ShippedLevels.Count);
        var tally = new Tally();
        for (var k = 0; k < count; k++)
        {
            var seed = (ulong)((number * 1_000_000) + k);
            var run = Lockstep.Run($"{level} with random moves of seed {seed}", json, Lockstep.RandomMoves(seed));
            Assert.True(run.Failure is null, run.Failure);
            tally.Add(run);
        }

        _output.WriteLine($"{level}: {tally}");
        Assert.True(tally.Moves > 0, $"{level}: no random move was made in {count} sequences");
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void TheModelPlaysRandomLevelsAsTheGameDoes(int block)
    {
        var levels = (int)Math.Ceiling(_sequences * 0.9 / SequencesPerRandomLevel / SeedBlocks);
        var tally = new Tally();
        var refused = 0;
        var seed = _firstSeed + ((ulong)block * BlockSeeds);
        for (var played = 0; played < levels; seed++)
        {
            var json = RandomLevels.Generate(seed);
            if (LevelFileReader.TryRead("random", json, out _) is null)
            {
                refused++;
                continue;
            }

            played++;
            for (var k = 0; k < SequencesPerRandomLevel; k++)
            {
                var moves = (seed * 16) + (ulong)k;
                var run = Lockstep.Run($"random level of seed {seed} (RandomLevels.Generate({seed})), random moves of seed {moves}", json, Lockstep.RandomMoves(moves));
                Assert.True(run.Failure is null, run.Failure);
                tally.Add(run);
            }
        }

        _output.WriteLine($"block {block}: {levels} levels ({refused} seeds refused by the reader): {tally}");
        // The generator must keep making levels the reader takes, where moves are made and levels are both won and lost.
        Assert.True(refused * 10 <= levels, $"the reader refused {refused} random levels for {levels} it took");
        Assert.True(levels < 20 || (tally.Won > 0 && tally.Lost > 0 && tally.Moves > levels), tally.ToString());
    }

    /// <summary>A level file on ground from -20 to 40 (unless other ground is given), the runner at 0 and the goal at 12.</summary>
    private static string Level(string pieces, string ground = "{ \"from\": -20, \"to\": 40 }") =>
        $"{{ \"name\": \"Once apart\", \"ground\": [ {ground} ], {pieces}, \"runner\": {{ \"x\": 0 }}, \"goal\": {{ \"x\": 12 }} }}";

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;

    private sealed class Tally
    {
        public int Sequences { get; private set; }

        public int Won { get; private set; }

        public int Lost { get; private set; }

        public int Moves { get; private set; }

        private int Frames { get; set; }

        public void Add(Lockstep run)
        {
            Sequences++;
            Won += run.Outcome == Outcome.Won ? 1 : 0;
            Lost += run.Outcome == Outcome.Lost ? 1 : 0;
            Moves += run.MovesMade;
            Frames += run.Frames;
        }

        public override string ToString() =>
            $"{Sequences} sequences, {Won} won, {Lost} lost, {Sequences - Won - Lost} still on; {Moves} moves, {Frames} frames";
    }
}
