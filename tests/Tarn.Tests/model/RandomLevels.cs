/*
 * Builds a whole level from one seed and returns it as JSON text for the level reader. Generate
 * lays boards from left to right behind a moving cursor, sets the goal past the last one, then
 * tries rocks, an extra pit, drills and shredders in turn, testing the solid pieces and the pit
 * against what is already placed. Write turns the finished lists into text. One random source
 * feeds every choice, so adding, dropping or reordering a draw changes the levels that existing
 * seeds give. Positions are rounded to quarters or twentieths, so the two decimals that F writes
 * lose nothing.
 */
using System.Globalization;
using System.Text;
using Engine.Random;

namespace Tarn.Tests.Model;

/// <summary>
/// Seeded random level files, written as a designer writes them: one or two boards of 2 to 7 columns and 2 to 6
/// rows, on the ground or as a bridge over a pit, and on some levels rocks, spikes in the pits, drills near the
/// boards and shredders behind the runner. The same seed always gives the same text.
/// </summary>
public static class RandomLevels
{
    /// <summary>
    /// The least distance between two boards. The puzzle's line search probes 0.75 beyond a tile and casts its
    /// ray as far as the board is wide, so closer boards would find each other's tiles, which the model does not.
    /// </summary>
    public const float BoardGap = 2f;

    /// <summary>
    /// The least distance between a drill and a board. A swapped tile overshoots its cell a little on the way; a
    /// drill nearer than this could eat it in the middle of its swap, which the model does not play.
    /// </summary>
    public const float DrillClearance = 0.2f;

    /// <summary>
    /// The first pit starts at 1 or further right, so the ground from here to it always has a
    /// length, and shredders, which start between -10 and -1, begin above it.
    /// </summary>
    private const float GroundStart = -30f;

    public static string Generate(ulong seed)
    {
        var rng = new RandomSource(seed);
        // Without hazards a level has only boards and rocks: bridges, pits, spikes, drills and
        // shredders all hang on this one draw.
        var hazards = rng.Value < 0.6f;
        var boards = new List<Board>();
        var pits = new List<(float From, float To)>();
        var rocks = new List<Piece>();
        var spikes = new List<Piece>();
        var drills = new List<(float X, float Y, float Radius, float Spin)>();
        var shredders = new List<(float X, float Speed)>();

        var cursor = Quarter(rng.Range(2f, 5.5f));
        var count = rng.Value < 0.35f ? 2 : 1;
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                // The gap counts from the end of the last board or of its pit, whichever is
                // further. BoardGap is itself a multiple of a quarter, so rounding never brings
                // the boards closer than it.
                cursor += Quarter(rng.Range(BoardGap, 5f));
            }

            // The upper bound of an integer range is left out, so this gives 2 to 7 columns, and a
            // bridge's bottom below lies at -1 to -4.
            var width = rng.Range(2, 8);
            var height = rng.Range(2, 7);
            var bridge = hazards && rng.Value < 0.45f;
            var bottom = bridge ? -rng.Range(1, 5) : 0f;
            var board = new Board(cursor, bottom, width, height, Cells(rng, width, height));
            boards.Add(board);
            cursor += width;
            if (bridge)
            {
                // Now and then the pit runs on past the bridge's far end.
                var beyond = rng.Value < 0.25f ? Quarter(rng.Range(0.5f, 1.5f)) : 0f;
                // The pit spans the board's full width, so the board's tiles are the only way
                // across.
                pits.Add((board.Left, cursor + beyond));
                cursor += beyond;
                var below = Quarter(rng.Range(1.5f, 3.5f));
                // Spikes are 0.6 high and lie 1.5 to 3.5 under the board, but not too deep: a
                // bottom of -2 and a drop of 2 put them from -4.6 to -4, while -4 and 3.5 would
                // reach down to -8.1 and are left out.
                var spikeTop = bottom - below;
                if (rng.Value < 0.7f && spikeTop - 0.6f > -7.5f)
                {
                    spikes.Add(new Piece(board.Left, spikeTop - 0.6f, cursor - board.Left, 0.6f));
                }
            }
        }

        var goal = cursor + Quarter(rng.Range(1f, 4f));

        // Pieces go where they overlap nothing placed so far; one that does not fit is left out.
        bool Free(float left, float bottom, float right, float top, float margin)
        {
            foreach (var b in boards)
            {
                // The caller's margin widens boards only; rocks and drills get a fixed 0.05,
                // enough to keep pieces from touching.
                if (Overlaps(left, bottom, right, top, b.Left - margin, b.Bottom - margin, b.Right + margin, b.Top + margin))
                {
                    return false;
                }
            }

            foreach (var r in rocks)
            {
                if (Overlaps(left, bottom, right, top, r.X - 0.05f, r.Y - 0.05f, r.X + r.Width + 0.05f, r.Y + r.Height + 0.05f))
                {
                    return false;
                }
            }

            foreach (var d in drills)
            {
                // A drill counts as the square around its circle, so a piece near a corner may be
                // refused though the circle would miss it.
                if (Overlaps(left, bottom, right, top, d.X - d.Radius - 0.05f, d.Y - d.Radius - 0.05f, d.X + d.Radius + 0.05f, d.Y + d.Radius + 0.05f))
                {
                    return false;
                }
            }

            return true;
        }

        // True when the span keeps at least 0.25 from each pit placed so far. It also keeps pits
        // apart from each other, which the ground spans in Write depend on.
        bool OnGround(float left, float right)
        {
            foreach (var (from, to) in pits)
            {
                if (left < to + 0.25f && right > from - 0.25f)
                {
                    return false;
                }
            }

            return true;
        }

        for (var i = 0; i < 2; i++)
        {
            if (rng.Value < 0.45f)
            {
                var width = Quarter(rng.Range(0.5f, 1.5f));
                var left = Quarter(rng.Range(1f, goal - 0.5f - width));
                var floating = rng.Value < 0.25f;
                // A floating rock has a fixed height and draws nothing here; one on the ground
                // draws its height from the list.
                var height = floating ? 0.5f : Pick(rng, 0.5f, 0.8f, 1f, 1.2f, 2f);
                var bottom = floating ? Twentieth(rng.Range(1.75f, 2.5f)) : 0f;
                if (left >= 1f && left + width <= goal - 0.5f && OnGround(left, left + width) && Free(left, bottom, left + width, bottom + height, 0.5f))
                {
                    rocks.Add(new Piece(left, bottom, width, height));
                }
            }
        }

        if (hazards)
        {
            if (rng.Value < 0.25f)
            {
                var width = Quarter(rng.Range(1f, 2.5f));
                var left = Quarter(rng.Range(1f, goal - 1f - width));
                // The tested box reaches from -4 to 10, through the height of every board and
                // rock, so a pit never opens beneath one.
                if (left >= 1f && OnGround(left, left + width) && Free(left, -4f, left + width, 10f, 0.5f))
                {
                    pits.Add((left, left + width));
                }
            }

            for (var i = 0; i < 2; i++)
            {
                if (rng.Value >= 0.5f)
                {
                    continue;
                }

                var radius = Twentieth(rng.Range(0.3f, 0.6f));
                // Half the drills go above the chosen board, a quarter to its right, and the rest
                // anywhere before the goal at the runner's height or a little over it.
                var board = boards[rng.Range(0, boards.Count)];
                var where = rng.Value;
                float x;
                float y;
                if (where < 0.5f)
                {
                    x = Twentieth(rng.Range(board.Left + radius, board.Right - radius));
                    // Rounding to a twentieth moves a value by 0.025 at most, so the extra 0.05
                    // keeps the drill beyond DrillClearance.
                    y = Twentieth(board.Top + rng.Range(DrillClearance + 0.05f, 1.3f) + radius);
                }
                else if (where < 0.75f)
                {
                    x = Twentieth(board.Right + rng.Range(DrillClearance + 0.05f, 1.2f) + radius);
                    y = Twentieth(rng.Range(Math.Max(board.Bottom, 0f) + radius, board.Top + 1.5f));
                }
                else
                {
                    x = Twentieth(rng.Range(1.5f, goal - 0.5f));
                    y = Twentieth(rng.Range(0.5f, 2.8f));
                }

                if (Free(x - radius, y - radius, x + radius, y + radius, DrillClearance))
                {
                    drills.Add((x, y, radius, rng.Value < 0.5f ? 360f : -240f));
                }
            }

            // Of the levels with hazards, 40% get no shredder, 51% one and 9% two.
            var shredderCount = rng.Value < 0.6f ? (rng.Value < 0.15f ? 2 : 1) : 0;
            for (var i = 0; i < shredderCount; i++)
            {
                shredders.Add((Quarter(rng.Range(-10f, -1f)), Twentieth(rng.Range(0.5f, 1.6f))));
            }
        }

        // Write walks the pits from left to right, but the extra pit was added last and may lie
        // before a bridge.
        pits.Sort((a, b) => a.From.CompareTo(b.From));
        return Write(seed, goal, boards, pits, rocks, spikes, drills, shredders);
    }

    /// <summary>Columns packed from the bottom, some shorter than the board; each cell repeats a neighbour's type now and then, so lines can be made.</summary>
    private static int[,] Cells(RandomSource rng, int width, int height)
    {
        var palette = new List<int> { 0, 1, 2, 3, 4, 5 };
        // Two to four of the six tile types stay in play, as fewer types make lines likelier.
        var kinds = rng.Range(2, 5);
        while (palette.Count > kinds)
        {
            palette.RemoveAt(rng.Range(0, palette.Count));
        }

        // Indexed by column, then by row counted from the bottom; -1 marks an empty cell.
        var cells = new int[width, height];
        for (var c = 0; c < width; c++)
        {
            var filled = height;
            if (rng.Value < 0.3f)
            {
                // Cuts one or two rows off the top, so a column of a two-row board may end up
                // empty.
                filled = Math.Max(0, height - rng.Range(1, 3));
            }
            else if (rng.Value < 0.03f)
            {
                filled = 0;
            }

            for (var r = 0; r < height; r++)
            {
                if (r >= filled)
                {
                    cells[c, r] = -1;
                    continue;
                }

                var type = palette[rng.Range(0, palette.Count)];
                if (rng.Value < 0.3f)
                {
                    // The left neighbour is copied first. In the first column, or beside an empty
                    // cell, the tile below is taken instead; it is always filled, as columns have
                    // no holes.
                    if (c > 0 && cells[c - 1, r] >= 0)
                    {
                        type = cells[c - 1, r];
                    }
                    else if (r > 0)
                    {
                        type = cells[c, r - 1];
                    }
                }

                cells[c, r] = type;
            }
        }

        return cells;
    }

    private static string Write(
        ulong seed,
        float goal,
        List<Board> boards,
        List<(float From, float To)> pits,
        List<Piece> rocks,
        List<Piece> spikes,
        List<(float X, float Y, float Radius, float Spin)> drills,
        List<(float X, float Speed)> shredders)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{{\n  \"name\": \"Random {seed}\",\n  \"ground\": [ ");
        var from = GroundStart;
        var spans = new List<string>();
        // Ground is what the pits leave over: a pit from 4 to 7 with the goal at 12 gives spans
        // from -30 to 4 and from 7 to 22. The pits must be sorted and apart, or a span would run
        // backwards.
        foreach (var (pitFrom, pitTo) in pits)
        {
            spans.Add($"{{ \"from\": {F(from)}, \"to\": {F(pitFrom)} }}");
            from = pitTo;
        }

        spans.Add($"{{ \"from\": {F(from)}, \"to\": {F(Math.Max(goal, from) + 10f)} }}");
        text.Append(string.Join(", ", spans)).Append(" ],\n  \"boards\": [\n");
        var boardTexts = new List<string>();
        foreach (var b in boards)
        {
            var rows = new List<string>();
            // The file lists rows from the top down, while row 0 of the cells is the bottom one.
            for (var r = b.Height - 1; r >= 0; r--)
            {
                var row = new string[b.Width];
                for (var c = 0; c < b.Width; c++)
                {
                    // Types 0 to 5 are written as the digits 1 to 6.
                    row[c] = b.Cells[c, r] < 0 ? "." : ((char)('1' + b.Cells[c, r])).ToString();
                }

                rows.Add("\"" + string.Join(' ', row) + "\"");
            }

            // The file's x is the centre of the first column, half a cell right of the board's
            // left edge: a board from 4 to 7 is written with x 4.5.
            boardTexts.Add($"    {{ \"x\": {F(b.Left + 0.5f)}, \"y\": {F(b.Bottom)}, \"rows\": [ {string.Join(", ", rows)} ] }}");
        }

        text.Append(string.Join(",\n", boardTexts)).Append("\n  ],\n");
        var blocks = new List<string>();
        foreach (var r in rocks)
        {
            blocks.Add($"{{ \"kind\": \"rock\", \"x\": {F(r.X)}, \"y\": {F(r.Y)}, \"width\": {F(r.Width)}, \"height\": {F(r.Height)} }}");
        }

        foreach (var s in spikes)
        {
            blocks.Add($"{{ \"kind\": \"spikes\", \"x\": {F(s.X)}, \"y\": {F(s.Y)}, \"width\": {F(s.Width)}, \"height\": {F(s.Height)} }}");
        }

        text.Append("  \"blocks\": [ ").Append(string.Join(", ", blocks)).Append(" ],\n");
        text.Append("  \"drills\": [ ")
            .Append(string.Join(", ", drills.Select(d => $"{{ \"x\": {F(d.X)}, \"y\": {F(d.Y)}, \"radius\": {F(d.Radius)}, \"spin\": {F(d.Spin)} }}")))
            .Append(" ],\n");
        text.Append("  \"shredders\": [ ")
            .Append(string.Join(", ", shredders.Select(s => $"{{ \"x\": {F(s.X)}, \"speed\": {F(s.Speed)} }}")))
            .Append(" ],\n");
        text.Append(CultureInfo.InvariantCulture, $"  \"runner\": {{ \"x\": 0 }},\n  \"goal\": {{ \"x\": {F(goal)} }}\n}}\n");
        return text.ToString();
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlaps(float l0, float b0, float r0, float t0, float l1, float b1, float r1, float t1) =>
        l0 < r1 && l1 < r0 && b0 < t1 && b1 < t0;

    private static float Pick(RandomSource rng, params float[] values) => values[rng.Range(0, values.Length)];

    /// <summary>
    /// Rounds to the nearest quarter, so 2.3 becomes 2.25; a value halfway goes to the even count
    /// of quarters, so 2.125 becomes 2.
    /// </summary>
    private static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    private static float Twentieth(float v) => MathF.Round(v * 20f) / 20f;

    /// <summary>
    /// The invariant culture keeps the decimal point a point on any machine, as JSON needs.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Left and Bottom are edges, not cell centres, and each cell is 1 wide and 1 high.
    /// </summary>
    private sealed record Board(float Left, float Bottom, int Width, int Height, int[,] Cells)
    {
        public float Right => Left + Width;

        public float Top => Bottom + Height;
    }

    /// <summary>
    /// X and Y are the lower left corner.
    /// </summary>
    private readonly record struct Piece(float X, float Y, float Width, float Height);
}
