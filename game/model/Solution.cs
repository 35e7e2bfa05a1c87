using System.Globalization;
using System.Text;
using Engine.Assets;

namespace Tarn.Model;

/// <summary>
/// A level's solution as its file holds it: one move a line ("board column row direction", optionally followed
/// by "at SECONDS"), "#" starting a comment. Cells, not pixels, so it replays at any window size.
/// </summary>
public sealed class Solution
{
    public Solution(IReadOnlyList<TimedMove> moves, string? comment = null)
    {
        ArgumentNullException.ThrowIfNull(moves);
        Moves = moves;
        Comment = comment;
    }

    public IReadOnlyList<TimedMove> Moves { get; }

    /// <summary>Written at the top of the file, a "#" before each line.</summary>
    public string? Comment { get; }

    /// <summary>The largest solution file read; a level's moves take a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Reads a solution file; throws <see cref="FormatException"/> naming the file, the line and the problem, and
    /// <see cref="IOException"/> for anything but a regular file of at most <see cref="MaxFileBytes"/>.
    /// </summary>
    public static Solution Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(RegularFile.ReadAllText(path, MaxFileBytes), Path.GetFileName(path));
    }

    public static Solution Parse(string text, string source = "solution")
    {
        ArgumentNullException.ThrowIfNull(text);
        var moves = new List<TimedMove>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            moves.Add(ParseMove(words, $"{source}: line {i + 1}"));
        }

        return new Solution(moves);
    }

    private static TimedMove ParseMove(string[] words, string where)
    {
        if (words.Length != 4 && words.Length != 6)
        {
            throw new FormatException($"{where}: a move is 'board column row direction' (optionally 'at SECONDS'), not '{string.Join(' ', words)}'");
        }

        var board = Number(words[0], "board", where);
        var column = Number(words[1], "column", where);
        var row = Number(words[2], "row", where);
        var direction = words[3].ToLowerInvariant() switch
        {
            "left" => Direction.Left,
            "right" => Direction.Right,
            "up" => Direction.Up,
            "down" => Direction.Down,
            _ => throw new FormatException($"{where}: '{words[3]}' is not a direction (left, right, up or down)"),
        };
        float? at = null;
        if (words.Length == 6)
        {
            if (!words[4].Equals("at", StringComparison.OrdinalIgnoreCase)
                || !float.TryParse(words[5], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds)
                || !float.IsFinite(seconds) || seconds < 0f)
            {
                throw new FormatException($"{where}: a time is 'at SECONDS' with seconds from 0, not '{words[4]} {words[5]}'");
            }

            at = seconds;
        }

        var move = new Move(board, column, row, direction);
        if (move.ToColumn < 0 || move.ToRow < 0)
        {
            throw new FormatException($"{where}: '{move}' swaps with a cell left of or below the board");
        }

        return new TimedMove(move, at);
    }

    private static int Number(string word, string what, string where) =>
        int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n < 10000
            ? n
            : throw new FormatException($"{where}: the {what} is a whole number from 0, not '{word}'");

    /// <summary>The file's text: the comment, then one move a line.</summary>
    public string Format()
    {
        var text = new StringBuilder();
        if (Comment is not null)
        {
            foreach (var line in Comment.Split('\n'))
            {
                text.Append("# ").Append(line.TrimEnd()).Append('\n');
            }
        }

        foreach (var move in Moves)
        {
            text.Append(move.ToString()).Append('\n');
        }

        return text.ToString();
    }

    public void Save(string path) => File.WriteAllText(path, Format());
}
