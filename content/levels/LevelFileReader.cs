using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Tarn.Content.Levels;

/// <summary>
/// Reads and validates level files. Every fault is refused with the file, the place (a line or a JSON path) and
/// the problem; nothing else is ever thrown, whatever the bytes. The limits a level must keep are the constants here.
/// </summary>
public static class LevelFileReader
{
    /// <summary>Files larger than this are refused unread: no hand-written level comes near it.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>The widest board.</summary>
    public const int MaxBoardColumns = Tarn.Core.BoardGeometry.MaxColumns;

    /// <summary>The tallest board.</summary>
    public const int MaxBoardRows = Tarn.Core.BoardGeometry.MaxRows;

    /// <summary>The most entries of any one list (ground, boards, rows, blocks, drills, shredders).</summary>
    public const int MaxListEntries = 256;

    /// <summary>The largest number, either way: coordinates, sizes, speeds and spins.</summary>
    public const int MaxNumber = 10_000;

    /// <summary>
    /// The most tiles of all boards together. Each tile is an object the engine visits every frame: a level of 1024
    /// tiles and 62 shredders (the costliest piece) builds in about 30 ms and steps a frame in about 0.4 ms headless
    /// (a Release build); the largest shipped level has 36 tiles.
    /// </summary>
    public const int MaxTiles = 1024;

    /// <summary>The most pieces of a level: ground spans, boards, blocks, drills and shredders together.</summary>
    public const int MaxPieces = 64;

    /// <summary>The longest level name: it names the level's objects and its lines in the log.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// The longest hint. The hint label is 1000 of the canvas's 1080 units wide (the canvas scales with the window's
    /// width, so the same on a 540-pixel screen), in bold at 54 units, with two lines of room: a plain sentence of
    /// 60 characters takes two lines, three at worst, and even a hint of nothing but the widest letter takes four.
    /// </summary>
    public const int MaxHintLength = 60;

    /// <summary>The longest word of a hint: 16 of the widest letter (W, 1.1 em) take 953 units, so every word fits a line.</summary>
    public const int MaxHintWordLength = 16;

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
        CheckName(ctx, name);
        var hint = ctx.OptionalString(root, "$", "hint");
        if (hint is not null)
        {
            CheckHint(ctx, hint);
        }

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
        var tiles = 0;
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

            if (cells.Width > MaxBoardColumns || cells.Height > MaxBoardRows)
            {
                throw ctx.Fail(path + ".rows", $"a board of {cells.Width}×{cells.Height} is larger than {MaxBoardColumns}×{MaxBoardRows}");
            }

            tiles += TileCount(cells);
            if (tiles > MaxTiles)
            {
                throw ctx.Fail("$.boards", $"the boards hold more than {MaxTiles} tiles (at least {tiles}): a level that large is too slow to play");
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

        var pieces = ground.Count + boards.Count + blocks.Count + drills.Count + shredders.Count;
        if (pieces > MaxPieces)
        {
            throw ctx.Fail("$", $"the level has {pieces} pieces (ground spans, boards, blocks, drills and shredders together), more than {MaxPieces}: a level that large is too slow to play");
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

    private static int TileCount(BoardText cells)
    {
        var count = 0;
        for (var c = 0; c < cells.Width; c++)
        {
            for (var r = 0; r < cells.Height; r++)
            {
                count += cells[c, r] is null ? 0 : 1;
            }
        }

        return count;
    }

    private static void CheckName(Context ctx, string name)
    {
        if (name.Length > MaxNameLength)
        {
            throw ctx.Fail("$.name", $"the name is {name.Length} characters long, more than {MaxNameLength}");
        }

        // The name goes into the log, and the log goes to a terminal.
        if (FirstControl(name) is { } c)
        {
            throw ctx.Fail("$.name", $"the name holds a control character ({Printable.Escape(c.ToString())})");
        }
    }

    /// <summary>Why <paramref name="hint"/> would not fit the screen as a level's hint, or null when it fits.</summary>
    public static string? HintProblem(string hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        // The label breaks lines itself, at spaces; a line break or a tab of the file's own would add lines.
        if (FirstControl(hint) is { } c)
        {
            return $"the hint holds a control character ({Printable.Escape(c.ToString())}); it is one paragraph, broken at spaces to fit the screen";
        }

        if (hint.Length > MaxHintLength)
        {
            return $"the hint is {hint.Length} characters long, more than the {MaxHintLength} that fit the screen";
        }

        foreach (var word in hint.Split(' '))
        {
            if (word.Length > MaxHintWordLength)
            {
                return $"the word '{Printable.Escape(word)}' is {word.Length} characters long, more than the {MaxHintWordLength} that fit one line of the screen";
            }
        }

        return null;
    }

    private static void CheckHint(Context ctx, string hint)
    {
        if (HintProblem(hint) is { } problem)
        {
            throw ctx.Fail("$.hint", problem);
        }
    }

    private static char? FirstControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return c;
            }
        }

        return null;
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

            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > MaxNumber)
            {
                throw Fail(path + "." + name, $"'{name}' must be a number between -{MaxNumber} and {MaxNumber}");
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
                if (i >= MaxListEntries)
                {
                    throw Fail(path + "." + name, $"'{name}' has more than {MaxListEntries} entries");
                }

                items.Add((item, $"{path}.{name}[{i++}]"));
            }

            return items;
        }
    }
}
