using System.Globalization;
using System.Text;
using Engine.Random;
using Tarn.Model;

namespace Tarn.Content.Levels;

/// <summary>
/// Makes candidate levels for a designer: seeded random layouts of the boards and hazards asked for, each written
/// as a level file, read back as the game reads it, proved by the solver and kept only when its figures meet the
/// targets. The same seed and targets always give the same files. A hazard level is kept only when a runner nobody
/// plays for dies on it, as every level of the game with a hazard must.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Layouts tried for each level asked for before the generator gives up.</summary>
    public const int AttemptsPerLevel = 400;

    /// <summary>The least distance between two boards: the puzzle's line search probes beyond a tile.</summary>
    private const float BoardGap = 2.5f;

    private const float SpikeHeight = 0.6f;

    private const int MaxDepth = 3;

    // The abyss's top; spikes stay clear of it.
    private const float LowestSpike = -7.75f;

    // A candidate's search stops here: a level that needs more is undecided, and no candidate.
    private static readonly SolverOptions _options = new() { MaxStates = 60_000 };

    /// <summary>Why the targets can never be met, in a designer's words; null when they may be.</summary>
    public static string? Problem(GeneratorTargets targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Count < 1)
        {
            return "--count wants at least 1 level";
        }

        if (!Whole(targets.Columns, 1, LevelFileReader.MaxBoardColumns) || !Whole(targets.Rows, 1, LevelFileReader.MaxBoardRows))
        {
            return $"--size wants whole numbers of columns from 1 to {LevelFileReader.MaxBoardColumns} and of rows from 1 to {LevelFileReader.MaxBoardRows}, e.g. 5x4 or 4x3..6x5";
        }

        if (!Whole(targets.Boards, 1, 8))
        {
            return "--boards wants a whole number of boards from 1 to 8";
        }

        var most = (int)(targets.Boards.Max * targets.Columns.Max * targets.Rows.Max);
        if (most > LevelFileReader.MaxTiles)
        {
            return $"boards that large hold up to {most} tiles, more than a level may ({LevelFileReader.MaxTiles})";
        }

        if (targets.Rows.Max < 2 && (targets.Hazards & (GeneratorHazards.Bridge | GeneratorHazards.Spikes)) != 0)
        {
            return "a bridge needs boards of 2 rows or more: one row over a pit is not a wall to lower";
        }

        // Every move that counts clears three tiles or more.
        var moves = most / 3;
        if (targets.LeastMoves.Min > moves)
        {
            return $"--least-moves {targets.LeastMoves} cannot be met: boards of at most {most} tiles are cleared in {moves} moves or fewer";
        }

        // A first move swaps one pair of neighbours, on one board of up to w × h cells.
        var boards = (int)targets.Boards.Max;
        var (w, h) = ((int)targets.Columns.Max, (int)targets.Rows.Max);
        var pairs = boards * ((2 * w * h) - w - h);
        if (targets.Losing.Min >= Math.Max(pairs, 1))
        {
            return $"--losing {targets.Losing} cannot be met: those boards have {pairs} pairs of neighbours, and a level proved winnable keeps one first move that wins";
        }

        if (targets.Slack is { } slack)
        {
            if (targets.Hazards == GeneratorHazards.None)
            {
                return "--slack needs a hazard: a level without one never runs out of time";
            }

            if (slack.Min > LevelFigures.SlackLimit)
            {
                return $"--slack {slack} cannot be met: slack is measured up to {LevelFigures.SlackLimit:0} s";
            }

            if (slack.Max < 0)
            {
                return $"--slack {slack} cannot be met: slack is never below 0 s";
            }
        }

        return null;
    }

    /// <summary>Tries seeded layouts until <see cref="GeneratorTargets.Count"/> meet the targets or the attempts run out.</summary>
    public static GeneratorRun Generate(ulong seed, GeneratorTargets targets, int attemptsPerLevel = AttemptsPerLevel, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (Problem(targets) is { } problem)
        {
            return new GeneratorRun([], 0, problem);
        }

        var master = new RandomSource(seed);
        var found = new List<LevelCandidate>();
        var budget = (long)attemptsPerLevel * targets.Count;
        var attempts = 0;
        while (found.Count < targets.Count && attempts < budget)
        {
            cancel.ThrowIfCancellationRequested();
            attempts++;
            var own = ((ulong)master.NextUInt() << 32) | master.NextUInt();
            if (Attempt(seed, own, found.Count + 1, targets) is { } candidate)
            {
                found.Add(candidate);
            }
        }

        var shortBy = found.Count < targets.Count
            ? string.Create(CultureInfo.InvariantCulture, $"only {found.Count} of {targets.Count} levels met the targets in {attempts} layouts tried: widen a range (--least-moves, --losing, --slack, --size) or try another --seed")
            : null;
        return new GeneratorRun(found, attempts, shortBy);
    }

    /// <summary>One layout from its own seed, kept when the solver proves it and its figures meet the targets.</summary>
    private static LevelCandidate? Attempt(ulong seed, ulong own, int number, GeneratorTargets targets)
    {
        var rng = new RandomSource(own);
        var design = Layout(rng, targets);
        var name = string.Create(CultureInfo.InvariantCulture, $"Candidate {seed}-{number}");
        var fileName = string.Create(CultureInfo.InvariantCulture, $"candidate-{seed}-{number:00}.json");
        var plain = design.Write(name, comment: null);
        if (LevelFileReader.TryRead(fileName, plain, out _) is not { } file)
        {
            // Pieces that overlap: the layout is simply not one.
            return null;
        }

        var start = new PuzzleState(file.ToPuzzle());
        var firstMoves = PuzzleSolver.Candidates(start).Count();
        if (firstMoves < Math.Max(1, targets.Losing.Min + 1))
        {
            return null;
        }

        // Cheaper than the proof, so first: a hazard level where an idle runner lives is no candidate.
        if (start.Level.HasHazards && LevelFigures.IdleDeathOf(start) is null)
        {
            return null;
        }

        var figures = LevelFigures.Measure(start, _options);
        var result = figures.Result;
        var meets = figures.Proved && !result.ReachedLimit
            && targets.LeastMoves.Contains(result.LeastMoves ?? 0)
            && targets.Losing.Contains(result.LosingMoves)
            && (!figures.HasHazards || figures.IdleDeath is not null)
            && (targets.Slack is not { } slack || (figures.Slack is float s && slack.Contains(s)));
        if (!meets)
        {
            return null;
        }

        var comment = string.Create(CultureInfo.InvariantCulture, $"Generated with seed {seed} (level {number}, its own seed {own}): {Describe(figures)}.");
        return new LevelCandidate(fileName, design.Write(name, comment), own, figures);
    }

    /// <summary>The figures in a line: least moves, first moves that lose, slack, reachable states, when an idle runner dies.</summary>
    public static string Describe(LevelFigures figures)
    {
        ArgumentNullException.ThrowIfNull(figures);
        var r = figures.Result;
        var slack = figures.Slack is float s ? string.Create(CultureInfo.InvariantCulture, $"slack {s:0.00} s") : "no time limit";
        var idle = figures.IdleDeath is float d ? string.Create(CultureInfo.InvariantCulture, $"an idle runner dies after {d:0.00} s") : "an idle runner lives";
        return string.Create(CultureInfo.InvariantCulture, $"least moves {r.LeastMoves}, first moves that lose {r.LosingMoves} of {r.Moves.Count}, {slack}, reachable states {figures.ReachableStates}, {idle}");
    }

    private static Design Layout(RandomSource rng, GeneratorTargets targets)
    {
        var design = new Design();
        var count = Pick(rng, targets.Boards);
        var bridges = (targets.Hazards & (GeneratorHazards.Bridge | GeneratorHazards.Spikes)) != 0;
        var firstBridge = rng.Range(0, count);
        var cursor = Half(rng.Range(3f, 5f));
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                cursor += Half(rng.Range(BoardGap, 4.5f));
            }

            var width = Pick(rng, targets.Columns);
            var height = Pick(rng, targets.Rows);
            var bridge = bridges && height >= 2 && (i == firstBridge || rng.Value < 0.4f);

            // A bridge's top stands a row or more above the ground, so there is a wall to lower, and its foot no
            // more than three rows below it, where the game's view still shows it.
            var bottom = bridge ? -rng.Range(1, Math.Min(height, MaxDepth + 1)) : 0;
            var board = new BoardDesign(cursor, bottom, width, height, Cells(rng, width, height), bridge);
            design.Boards.Add(board);
            cursor += width;
            if (bridge)
            {
                design.Pits.Add((board.Left, board.Right));
                var spiked = (targets.Hazards & GeneratorHazards.Spikes) != 0
                    && ((targets.Hazards & GeneratorHazards.Bridge) == 0 || i == firstBridge || rng.Value < 0.5f);
                var top = board.Bottom - Quarter(rng.Range(1.5f, 3f));
                if (spiked && top - SpikeHeight >= LowestSpike)
                {
                    design.Spikes.Add((board.Left, top - SpikeHeight, board.Width, SpikeHeight));
                }
            }
        }

        design.Goal = cursor + Half(rng.Range(2f, 4f));
        if ((targets.Hazards & GeneratorHazards.Drill) != 0)
        {
            design.Drills.Add(Drill(rng, design.Boards[rng.Range(0, design.Boards.Count)]));
        }

        if ((targets.Hazards & GeneratorHazards.Shredder) != 0)
        {
            design.Shredders.Add((Quarter(-rng.Range(3f, 10f)), Twentieth(rng.Range(0.4f, 1.3f))));
        }

        return design;
    }

    /// <summary>
    /// A drill by a board: a blade over a column or beside the board at the height of a runner one step up (it kills
    /// a runner that climbs under it), or against the top of the board's right edge, where it bites off the tile it
    /// touches while the level waits on the start menu. Never lower down an edge: the game closes a column only after
    /// a line, so a tile bitten from the middle would leave the ones above it floating.
    /// </summary>
    private static (float X, float Y, float Radius) Drill(RandomSource rng, BoardDesign board)
    {
        var radius = Twentieth(rng.Range(0.35f, 0.5f));
        var column = rng.Range(0, board.Width);
        var where = rng.Value;
        if (where < 0.35f)
        {
            return (board.Left + column + 0.5f, Twentieth(board.Top + radius + rng.Range(0.1f, 0.6f)), radius);
        }

        if (where < 0.75f)
        {
            var beside = radius + Twentieth(rng.Range(0.1f, 0.6f));
            var x = rng.Value < 0.5f ? board.Left - beside : board.Right + beside;
            return (x, Twentieth(rng.Range(2.2f, 2.8f)), radius);
        }

        // A hair inside the reach of the top tile there, but not overlapping the board.
        const float touch = 0.005f;
        return (board.Right + radius - touch, board.Top - 0.5f, radius);
    }

    /// <summary>Columns of three to five tile types, some short, with many pairs and no line made before the first move.</summary>
    private static int[,] Cells(RandomSource rng, int width, int height)
    {
        var kinds = rng.Range(3, 6);
        var palette = new List<int> { 0, 1, 2, 3, 4, 5 };
        while (palette.Count > kinds)
        {
            palette.RemoveAt(rng.Range(0, palette.Count));
        }

        var cells = new int[width, height];
        for (var c = 0; c < width; c++)
        {
            // Now and then a column is a row or two short, so the board's top has steps of its own.
            var filled = height > 1 && rng.Value < 0.3f ? height - rng.Range(1, Math.Min(3, height)) : height;
            for (var r = 0; r < height; r++)
            {
                if (r >= filled)
                {
                    cells[c, r] = -1;
                    continue;
                }

                var type = palette[rng.Range(0, palette.Count)];
                if (rng.Value < 0.35f)
                {
                    type = c > 0 && cells[c - 1, r] >= 0 && (r == 0 || rng.Value < 0.5f) ? cells[c - 1, r] : r > 0 ? cells[c, r - 1] : type;
                }

                // A type that would finish a line already is replaced by the next one that does not.
                for (var k = 0; k < palette.Count && Lines(cells, c, r, type); k++)
                {
                    type = palette[(palette.IndexOf(type) + 1) % palette.Count];
                }

                cells[c, r] = type;
            }
        }

        return cells;
    }

    private static bool Lines(int[,] cells, int c, int r, int type) =>
        (c >= 2 && cells[c - 1, r] == type && cells[c - 2, r] == type) || (r >= 2 && cells[c, r - 1] == type && cells[c, r - 2] == type);

    private static bool Whole(FigureRange range, int min, int max) =>
        range.Min >= min && range.Max <= max && range.Min == Math.Floor(range.Min) && range.Max == Math.Floor(range.Max);

    private static int Pick(RandomSource rng, FigureRange range) => rng.Range((int)range.Min, (int)range.Max + 1);

    private static float Half(float v) => MathF.Round(v * 2f) / 2f;

    private static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    private static float Twentieth(float v) => MathF.Round(v * 20f) / 20f;

    private sealed record BoardDesign(float Left, int Bottom, int Width, int Height, int[,] Cells, bool Bridge)
    {
        public float Right => Left + Width;

        public float Top => Bottom + Height;
    }

    /// <summary>A layout on its way to a level file.</summary>
    private sealed class Design
    {
        public List<BoardDesign> Boards { get; } = [];

        public List<(float From, float To)> Pits { get; } = [];

        public List<(float X, float Y, float Width, float Height)> Spikes { get; } = [];

        public List<(float X, float Y, float Radius)> Drills { get; } = [];

        public List<(float X, float Speed)> Shredders { get; } = [];

        public float Goal { get; set; }

        /// <summary>The level file's text, laid out as the game's own level files are.</summary>
        public string Write(string name, string? comment)
        {
            var text = new StringBuilder();
            text.Append("{\n");
            if (comment is not null)
            {
                text.Append("  // ").Append(comment).Append('\n');
            }

            text.Append("  \"name\": \"").Append(name).Append("\",\n");
            var spans = new List<string>();
            var from = -30f;
            foreach (var (pitFrom, pitTo) in Pits)
            {
                spans.Add($"{{ \"from\": {F(from)}, \"to\": {F(pitFrom)} }}");
                from = pitTo;
            }

            spans.Add($"{{ \"from\": {F(from)}, \"to\": {F(Math.Max(Goal, from) + 10f)} }}");
            text.Append("  \"ground\": [ ").Append(string.Join(", ", spans)).Append(" ],\n");
            text.Append("  \"boards\": [\n");
            for (var i = 0; i < Boards.Count; i++)
            {
                var b = Boards[i];
                text.Append("    { \"x\": ").Append(F(b.Left + 0.5f)).Append(", \"y\": ").Append(F(b.Bottom)).Append(", \"rows\": [\n");
                for (var r = b.Height - 1; r >= 0; r--)
                {
                    var row = new string[b.Width];
                    for (var c = 0; c < b.Width; c++)
                    {
                        row[c] = b.Cells[c, r] < 0 ? "." : ((char)('1' + b.Cells[c, r])).ToString();
                    }

                    text.Append("      \"").Append(string.Join(' ', row)).Append('"').Append(r > 0 ? ",\n" : "\n");
                }

                text.Append("    ] }").Append(i + 1 < Boards.Count ? ",\n" : "\n");
            }

            text.Append("  ],\n");
            if (Spikes.Count > 0)
            {
                text.Append("  \"blocks\": [ ")
                    .Append(string.Join(", ", Spikes.Select(s => $"{{ \"kind\": \"spikes\", \"x\": {F(s.X)}, \"y\": {F(s.Y)}, \"width\": {F(s.Width)}, \"height\": {F(s.Height)} }}")))
                    .Append(" ],\n");
            }

            if (Drills.Count > 0)
            {
                text.Append("  \"drills\": [ ")
                    .Append(string.Join(", ", Drills.Select(d => $"{{ \"x\": {F(d.X)}, \"y\": {F(d.Y)}, \"radius\": {F(d.Radius)}, \"spin\": 360 }}")))
                    .Append(" ],\n");
            }

            if (Shredders.Count > 0)
            {
                text.Append("  \"shredders\": [ ")
                    .Append(string.Join(", ", Shredders.Select(s => $"{{ \"x\": {F(s.X)}, \"speed\": {F(s.Speed)} }}")))
                    .Append(" ],\n");
            }

            text.Append("  \"runner\": { \"x\": 0 },\n");
            text.Append("  \"goal\": { \"x\": ").Append(F(Goal)).Append(" }\n");
            text.Append("}\n");
            return text.ToString();
        }

        private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
