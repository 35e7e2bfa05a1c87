using System.Globalization;
using System.Text.Json;

namespace Tarn.Content.Levels;

/// <summary>
/// Reads and validates level files. Every fault is refused with the file, the place (a line or a JSON path) and
/// the problem; nothing else is ever thrown, whatever the bytes.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Files larger than this are refused unread: no hand-written level comes near it.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>The tallest board whose every cell the column collapse reaches.</summary>
    public const int MaxBoardRows = 29;

    private static readonly JsonDocumentOptions _options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Reads a level; on a fault returns null and the error.</summary>
    public static LevelFile? TryRead(string file, string json, out LevelFileError? error)
    {
        try
        {
            error = null;
            return Read(file, json);
        }
        catch (LevelFileException ex)
        {
            error = ex.Error;
            return null;
        }
    }

    /// <summary>Reads a level or throws <see cref="LevelFileException"/> naming the file, the place and the problem.</summary>
    public static LevelFile Read(string file, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxFileBytes)
        {
            throw Fail(file, "$", $"the file is larger than {MaxFileBytes} bytes");
        }

        if (FirstBrokenCharacter(json) is { } broken)
        {
            // The JSON parser cannot even transcode such text; say where it breaks instead.
            throw Fail(file, broken, "not valid text: a lone half of a surrogate pair");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, _options);
        }
        catch (JsonException ex)
        {
            var line = (ex.LineNumber ?? 0) + 1;
            var column = (ex.BytePositionInLine ?? 0) + 1;
            throw Fail(file, $"line {line}, position {column}", "not valid JSON: " + FirstSentence(ex.Message));
        }

        using (document)
        {
            return Build(file, document.RootElement);
        }
    }

    private static LevelFile Build(string file, JsonElement root)
    {
        var ctx = new Context(file);
        ctx.Expect(root, JsonValueKind.Object, "$", "a level is a JSON object");
        ctx.Fields(root, "$", "name", "hint", "ground", "boards", "blocks", "drills", "shredders", "runner", "goal");

        var name = ctx.RequiredString(root, "$", "name");
        var hint = ctx.OptionalString(root, "$", "hint");

        var ground = new List<GroundSpan>();
        foreach (var (item, path) in ctx.Array(root, "$", "ground", required: true))
        {
            ctx.Fields(item, path, "from", "to");
            var from = ctx.Number(item, path, "from");
            var to = ctx.Number(item, path, "to");
            if (to <= from)
            {
                throw ctx.Fail(path, $"ground ends at {Fmt(to)} before it starts at {Fmt(from)}");
            }

            ground.Add(new GroundSpan(from, to));
        }

        if (ground.Count == 0)
        {
            throw ctx.Fail("$.ground", "a level needs ground to start on");
        }

        var boards = new List<BoardSpec>();
        foreach (var (item, path) in ctx.Array(root, "$", "boards", required: false))
        {
            ctx.Fields(item, path, "x", "y", "rows");
            var x = ctx.Number(item, path, "x");
            var y = ctx.Number(item, path, "y", 0f);
            var rows = new List<string>();
            foreach (var (row, rowPath) in ctx.Array(item, path, "rows", required: true))
            {
                ctx.Expect(row, JsonValueKind.String, rowPath, "a board row is a text of tile digits");
                rows.Add(ctx.Text(row, rowPath));
            }

            BoardText cells;
            try
            {
                cells = BoardText.Parse(rows);
            }
            catch (FormatException ex)
            {
                throw ctx.Fail(path + ".rows", ex.Message);
            }

            if (cells.Width > 64 || cells.Height > 64)
            {
                throw ctx.Fail(path + ".rows", $"a board of {cells.Width}×{cells.Height} is larger than 64×64");
            }

            // The collapse looks 30 units up from a column's anchor, one cell below the bottom row.
            if (cells.Height > MaxBoardRows)
            {
                throw ctx.Fail(path + ".rows", $"a board of {cells.Height} rows is taller than {MaxBoardRows}: its top rows would never fall");
            }

            boards.Add(new BoardSpec(x, y, cells));
        }

        var blocks = new List<BlockSpec>();
        foreach (var (item, path) in ctx.Array(root, "$", "blocks", required: false))
        {
            ctx.Fields(item, path, "kind", "x", "y", "width", "height");
            var kindText = ctx.RequiredString(item, path, "kind");
            var kind = kindText switch
            {
                "rock" => BlockKind.Rock,
                "spikes" => BlockKind.Spikes,
                _ => throw ctx.Fail(path + ".kind", $"unknown block kind '{kindText}' (rock or spikes)"),
            };
            var width = ctx.Positive(item, path, "width");
            var height = ctx.Positive(item, path, "height");
            blocks.Add(new BlockSpec(kind, ctx.Number(item, path, "x"), ctx.Number(item, path, "y", 0f), width, height));
        }

        var drills = new List<DrillSpec>();
        foreach (var (item, path) in ctx.Array(root, "$", "drills", required: false))
        {
            ctx.Fields(item, path, "x", "y", "radius", "spin");
            if (!item.TryGetProperty("spin", out _))
            {
                throw ctx.Fail(path, "a drill needs a spin (degrees per second)");
            }

            var spin = ctx.Number(item, path, "spin");
            if (spin == 0f)
            {
                throw ctx.Fail(path + ".spin", "a drill's spin cannot be 0");
            }

            drills.Add(new DrillSpec(ctx.Number(item, path, "x"), ctx.Number(item, path, "y", 0f), ctx.Number(item, path, "radius", 0.45f), spin));
            if (drills[^1].Radius <= 0f)
            {
                throw ctx.Fail(path + ".radius", "a drill's radius must be above 0");
            }
        }

        var shredders = new List<ShredderSpec>();
        foreach (var (item, path) in ctx.Array(root, "$", "shredders", required: false))
        {
            ctx.Fields(item, path, "x", "speed");
            if (!item.TryGetProperty("speed", out _))
            {
                throw ctx.Fail(path, "a shredder needs a speed (units per second)");
            }

            shredders.Add(new ShredderSpec(ctx.Number(item, path, "x"), ctx.Positive(item, path, "speed")));
        }

        if (!root.TryGetProperty("runner", out var runner))
        {
            throw ctx.Fail("$", "the level has no runner");
        }

        ctx.Expect(runner, JsonValueKind.Object, "$.runner", "the runner is an object with its x");
        ctx.Fields(runner, "$.runner", "x");
        var runnerX = ctx.Number(runner, "$.runner", "x");

        if (!root.TryGetProperty("goal", out var goal))
        {
            throw ctx.Fail("$", "the level has no goal");
        }

        ctx.Expect(goal, JsonValueKind.Object, "$.goal", "the goal is an object with its x");
        ctx.Fields(goal, "$.goal", "x");
        var goalX = ctx.Number(goal, "$.goal", "x");

        var level = new LevelFile
        {
            Source = file,
            Name = name,
            Hint = hint,
            Ground = ground,
            Boards = boards,
            Blocks = blocks,
            Drills = drills,
            Shredders = shredders,
            RunnerX = runnerX,
            GoalX = goalX,
        };
        CheckLayout(ctx, level);
        return level;
    }

    private static void CheckLayout(Context ctx, LevelFile level)
    {
        if (level.GoalX <= level.RunnerX + 1f)
        {
            throw ctx.Fail("$.goal.x", $"the goal at {Fmt(level.GoalX)} is not ahead of the runner at {Fmt(level.RunnerX)}");
        }

        if (!OnGround(level, level.RunnerX))
        {
            throw ctx.Fail("$.runner.x", $"the runner at {Fmt(level.RunnerX)} does not start on ground");
        }

        // Boxes of every fixed piece, to refuse overlaps and a runner placed inside one.
        var boxes = new List<(string Path, float L, float B, float R, float T)>();
        for (var i = 0; i < level.Boards.Count; i++)
        {
            var b = level.Boards[i];
            boxes.Add(($"$.boards[{i}]", b.Left, b.Bottom, b.Right, b.Top));
        }

        for (var i = 0; i < level.Blocks.Count; i++)
        {
            var b = level.Blocks[i];
            boxes.Add(($"$.blocks[{i}]", b.X, b.Y, b.X + b.Width, b.Y + b.Height));
        }

        for (var i = 0; i < level.Drills.Count; i++)
        {
            var d = level.Drills[i];
            boxes.Add(($"$.drills[{i}]", d.X - d.Radius, d.Y - d.Radius, d.X + d.Radius, d.Y + d.Radius));
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var a = boxes[i];
                var b = boxes[j];
                if (a.L < b.R - 0.01f && b.L < a.R - 0.01f && a.B < b.T - 0.01f && b.B < a.T - 0.01f)
                {
                    throw ctx.Fail(b.Path, $"overlaps {a.Path}");
                }
            }
        }

        const float runnerHalfWidth = 0.3f;
        foreach (var box in boxes)
        {
            if (level.RunnerX + runnerHalfWidth > box.L && level.RunnerX - runnerHalfWidth < box.R && box.B < 1.8f && box.T > 0.05f)
            {
                throw ctx.Fail("$.runner.x", $"the runner starts inside {box.Path}");
            }
        }

        for (var i = 0; i < level.Shredders.Count; i++)
        {
            if (level.Shredders[i].X >= level.RunnerX - runnerHalfWidth)
            {
                throw ctx.Fail($"$.shredders[{i}].x", "a shredder must start behind the runner");
            }
        }
    }

    private static bool OnGround(LevelFile level, float x)
    {
        foreach (var span in level.Ground)
        {
            if (x >= span.From && x <= span.To)
            {
                return true;
            }
        }

        return false;
    }

    private static string Fmt(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // The parser's own trailer repeats the place counted from 0; the error already names it counted from 1.
    private static string FirstSentence(string message)
    {
        foreach (var trailer in new[] { " Path:", " LineNumber:" })
        {
            var cut = message.IndexOf(trailer, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }

        return message.Trim();
    }

    private static string? FirstBrokenCharacter(string text)
    {
        var line = 1;
        var column = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return $"line {line}, position {column}";
            }
            else if (c == '\n')
            {
                line++;
                column = 0;
            }

            column++;
        }

        return null;
    }

    private static LevelFileException Fail(string file, string place, string problem) => new(new LevelFileError(file, place, problem));

    private sealed class Context
    {
        private readonly string _file;

        public Context(string file) => _file = file;

        public LevelFileException Fail(string place, string problem) => LevelFileReader.Fail(_file, place, problem);

        public void Expect(JsonElement e, JsonValueKind kind, string path, string problem)
        {
            if (e.ValueKind != kind)
            {
                throw Fail(path, problem);
            }
        }

        public void Fields(JsonElement e, string path, params string[] allowed)
        {
            Expect(e, JsonValueKind.Object, path, "expected an object");
            foreach (var property in e.EnumerateObject())
            {
                var field = Name(property, path);
                if (System.Array.IndexOf(allowed, field) < 0)
                {
                    throw Fail(path + "." + field, $"unknown field '{field}'");
                }
            }

            NoDuplicates(e, path);
        }

        /// <summary>A field written twice is refused: which of the two a hand-edited file means cannot be known.</summary>
        public void NoDuplicates(JsonElement e, string path)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in e.EnumerateObject())
            {
                var field = Name(property, path);
                if (!seen.Add(field))
                {
                    throw Fail(path + "." + field, $"field '{field}' is written twice");
                }
            }
        }

        /// <summary>A field's name; one holding an escape of half a surrogate pair is refused, not thrown.</summary>
        public string Name(JsonProperty property, string path)
        {
            try
            {
                return property.Name;
            }
            catch (InvalidOperationException)
            {
                throw Fail(path, "not valid text: a field name escapes a lone half of a surrogate pair");
            }
        }

        /// <summary>The text of a string value; an escape of half a surrogate pair is refused, not thrown.</summary>
        public string Text(JsonElement v, string path)
        {
            try
            {
                return v.GetString()!;
            }
            catch (InvalidOperationException)
            {
                throw Fail(path, "not valid text: an escape of a lone half of a surrogate pair");
            }
        }

        public string RequiredString(JsonElement e, string path, string name)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fail(path, $"missing '{name}'");
            }

            Expect(v, JsonValueKind.String, path + "." + name, $"'{name}' must be a text");
            var s = Text(v, path + "." + name);
            if (s.Trim().Length == 0)
            {
                throw Fail(path + "." + name, $"'{name}' is empty");
            }

            return s;
        }

        public string? OptionalString(JsonElement e, string path, string name)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            Expect(v, JsonValueKind.String, path + "." + name, $"'{name}' must be a text");
            return Text(v, path + "." + name);
        }

        public float Number(JsonElement e, string path, string name, float? fallback = null)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                return fallback ?? throw Fail(path, $"missing '{name}'");
            }

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 10_000)
            {
                throw Fail(path + "." + name, $"'{name}' must be a number between -10000 and 10000");
            }

            return (float)d;
        }

        public float Positive(JsonElement e, string path, string name)
        {
            var v = Number(e, path, name);
            if (v <= 0f)
            {
                throw Fail(path + "." + name, $"'{name}' must be above 0");
            }

            return v;
        }

        public IEnumerable<(JsonElement Item, string Path)> Array(JsonElement e, string path, string name, bool required)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                if (required)
                {
                    throw Fail(path, $"missing '{name}'");
                }

                return System.Array.Empty<(JsonElement, string)>();
            }

            Expect(v, JsonValueKind.Array, path + "." + name, $"'{name}' must be a list");
            var items = new List<(JsonElement, string)>();
            var i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (i >= 256)
                {
                    throw Fail(path + "." + name, $"'{name}' has more than 256 entries");
                }

                items.Add((item, $"{path}.{name}[{i++}]"));
            }

            return items;
        }
    }
}
