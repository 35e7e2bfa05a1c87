using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Core;
using Tarn.Model;

namespace Tarn.Autoplay;

/// <summary>
/// Plays a level's moves with the pointer, as a hand would, through the real camera at whatever size the screen
/// is: once a move is due (its time of play reached, counted from the start of the game), the puzzle idle, the
/// move's board at rest with a live tile on both cells, and both cells in view, it presses the first cell, a
/// frame later moves onto the neighbour and a frame after that lets go. Call <see cref="BeforeFrame"/> before
/// each engine step.
/// </summary>
public sealed class SolutionDriver
{
    /// <summary>Seconds of play a due move may wait for the puzzle and its cells before the driver gives up on it.</summary>
    public const float Patience = 30f;

    /// <summary>How far inside the screen's edges a cell's centre must be, in cells: the whole tile is in view.</summary>
    public const float Margin = 0.5f;

    private readonly EngineHost _host;
    private readonly QueuedInputSource _pointer;
    private readonly IReadOnlyList<TimedMove> _moves;
    private readonly string _level;
    private readonly List<string> _journal = new();
    private Level? _boardsOf;
    private List<Grid> _boards = new();
    private PlayerController? _puzzle;
    private double? _startedAt;
    private double _played;
    private double? _dueSince;
    private int _next;
    private Stroke _stroke;
    private Hold _hold = Hold.GameStart;
    private Vector2 _lastPoint;

    private enum Stroke
    {
        None,
        Pressed,
        Dragged,
    }

    /// <summary>What keeps the next move back; told in words only when asked, so waiting allocates nothing.</summary>
    private enum Hold
    {
        GameStart,
        GameOver,
        Time,
        Level,
        Puzzle,
        Busy,
        Settling,
        OutOfView,
    }

    /// <param name="host">The engine the game runs on; its clock times the moves.</param>
    /// <param name="pointer">The input the game reads; the driver only adds to it.</param>
    /// <param name="moves">The level's moves, made in order.</param>
    /// <param name="level">Names the level in failure messages, e.g. "level03.moves".</param>
    public SolutionDriver(EngineHost host, QueuedInputSource pointer, IReadOnlyList<TimedMove> moves, string level)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(pointer);
        ArgumentNullException.ThrowIfNull(moves);
        _host = host;
        _pointer = pointer;
        _moves = moves;
        _level = level ?? "the level";
    }

    /// <summary>Every move has been made (its release queued); what became of the level is the game's to say.</summary>
    public bool IsDone => _next == _moves.Count && _stroke == Stroke.None;

    /// <summary>Why the driver gave up, naming the level, the move and the board's cells; null while all is well.</summary>
    public string? Failure { get; private set; }

    public int MovesMade => _next;

    /// <summary>What the driver is waiting for now, in words, for a message when the level ends before the moves do.</summary>
    public string Waiting => IsDone ? "nothing: every move is made" : $"move {_next + 1} ({_moves[_next]}): {Describe(_hold)}";

    /// <summary>What the driver did, frame by frame.</summary>
    public IReadOnlyList<string> Journal => _journal;

    /// <summary>Queues this frame's pointer event, if any: call it before each engine step.</summary>
    public void BeforeFrame()
    {
        if (Failure is not null || IsDone)
        {
            return;
        }

        if (_stroke != Stroke.None)
        {
            FinishStroke();
            return;
        }

        if (LevelManager.Instance is not { IsLive: true, IsGameOn: true } levels)
        {
            // Before PLAY nothing can be played yet; after the level's end, nothing more.
            _hold = _startedAt is null ? Hold.GameStart : Hold.GameOver;
            return;
        }

        _startedAt ??= _host.Clock.Time;
        _played = _host.Clock.Time - _startedAt.Value;
        TryPress(levels);
    }

    private void TryPress(LevelManager levels)
    {
        var timed = _moves[_next];
        var move = timed.Move;
        if (timed.At is float at && _played < at)
        {
            _hold = Hold.Time;
            return;
        }

        _dueSince ??= _played;
        var board = Board(levels, move.Board, out var level);
        if (level is null)
        {
            _hold = Hold.Level;
        }
        else if (board is null)
        {
            Fail(move, $"the level has {_boards.Count} board(s)", null);
            return;
        }
        else if (Math.Max(move.Column, move.ToColumn) >= board.GridSize.X || Math.Max(move.Row, move.ToRow) >= board.GridSize.Y)
        {
            Fail(move, $"board {move.Board} is {board.GridSize.X} columns by {board.GridSize.Y} rows", board);
            return;
        }
        else if (Check(board) is { } hold)
        {
            _hold = hold;
        }
        else if (EmptyCell(board, move) is { } empty)
        {
            // The puzzle is idle and the board at rest: no tile is on its way to that cell.
            Fail(move, $"board {move.Board} has no tile at ({empty.Column}, {empty.Row})", board);
            return;
        }
        else if (!OnScreen(CellOnScreen(board, move.Column, move.Row)) || !OnScreen(CellOnScreen(board, move.ToColumn, move.ToRow)))
        {
            _hold = Hold.OutOfView;
        }
        else
        {
            Press(board, move);
            return;
        }

        if (_played - _dueSince.Value > Patience)
        {
            Fail(move, string.Create(CultureInfo.InvariantCulture, $"not made in {Patience:0} s of play: {Describe(_hold)}"), board);
        }
    }

    /// <summary>Whether the puzzle and the board keep the move back for now.</summary>
    private Hold? Check(Grid board)
    {
        if (Puzzle() is not { } puzzle)
        {
            return Hold.Puzzle;
        }

        if (puzzle.IsAnimating)
        {
            return Hold.Busy;
        }

        // A move acts on a settled board, as the solution was worked out on one.
        return MovingTile(board) is null ? null : Hold.Settling;
    }

    private string Describe(Hold hold)
    {
        var move = _next < _moves.Count ? _moves[_next].Move : default;
        var levels = LevelManager.Instance;
        var board = levels is { IsLive: true } ? Board(levels, move.Board, out _) : null;
        switch (hold)
        {
            case Hold.GameStart:
                return "the game to start";
            case Hold.GameOver:
                return "nothing: the game is no longer on";
            case Hold.Time:
                return string.Create(CultureInfo.InvariantCulture, $"its time, {_played:0.00} s of play so far");
            case Hold.Level:
                return "the level to be there";
            case Hold.Puzzle:
                return "the puzzle to be there";
            case Hold.Busy:
                return "the puzzle is busy";
            case Hold.Settling when board is not null && MovingTile(board) is { } tile:
                var at = tile.Transform.LocalPosition;
                return string.Create(CultureInfo.InvariantCulture, $"a tile of board {move.Board} is still moving (at {at.X:0.00}, {at.Y:0.00})");
            case Hold.Settling:
                return $"the tiles of board {move.Board} to settle";
            case Hold.OutOfView when board is not null && Camera.Main is { } camera:
                var from = CellOnScreen(board, move.Column, move.Row);
                var to = CellOnScreen(board, move.ToColumn, move.ToRow);
                return string.Create(CultureInfo.InvariantCulture, $"the cells are not both in view (at {from.X:0}, {from.Y:0} and {to.X:0}, {to.Y:0} on a {camera.PixelWidth:0} x {camera.PixelHeight:0} screen)");
            default:
                return "the cells to come into view";
        }
    }

    private void Press(Grid board, Move move)
    {
        _lastPoint = CellOnScreen(board, move.Column, move.Row);
        _pointer.Down(_lastPoint);
        _stroke = Stroke.Pressed;
        Note($"move {_next + 1} ({_moves[_next]}): press on ({move.Column}, {move.Row})");
    }

    private void FinishStroke()
    {
        var move = _moves[_next].Move;
        var levels = LevelManager.Instance;
        var board = levels is { IsLive: true } ? Board(levels, move.Board, out _) : null;
        // The screen point is taken again before each event: the camera follows the runner.
        if (board is not null)
        {
            _lastPoint = CellOnScreen(board, move.ToColumn, move.ToRow);
        }

        if (_stroke == Stroke.Pressed)
        {
            _pointer.Move(_lastPoint);
            _stroke = Stroke.Dragged;
            Note($"move {_next + 1}: drag onto ({move.ToColumn}, {move.ToRow})");
            return;
        }

        _pointer.Up(_lastPoint);
        _stroke = Stroke.None;
        // The swap starts on the frame of the drag, so the puzzle is busy by now if it took the move.
        var swapped = Puzzle()?.IsAnimating == true;
        Note($"move {_next + 1}: release{(swapped ? string.Empty : " (no swap started)")}");
        if (!swapped && levels is { IsLive: true, IsGameOn: true })
        {
            Fail(move, "the drag did not start a swap", board);
            return;
        }

        _next++;
        _dueSince = null;
    }

    private Grid? Board(LevelManager levels, int index, out Level? level)
    {
        level = levels.CurrentLevel;
        if (level is null || !level.IsLive)
        {
            level = null;
            return null;
        }

        // Boards in the level's tree order, which is the order of the level file's "boards".
        if (level != _boardsOf)
        {
            _boardsOf = level;
            _boards = level.GameObject.GetComponentsInChildren<Grid>();
        }

        return index < _boards.Count ? _boards[index] : null;
    }

    private PlayerController? Puzzle()
    {
        if (_puzzle is null || !_puzzle.IsLive)
        {
            _puzzle = GameObject.FindFirstObjectOfType<PlayerController>();
        }

        return _puzzle;
    }

    private static Tile? MovingTile(Grid board)
    {
        var parent = board.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject is { ActiveInHierarchy: true } child && child.GetComponent<Tile>() is { IsMoving: true } tile)
            {
                return tile;
            }
        }

        return null;
    }

    private static (int Column, int Row)? EmptyCell(Grid board, Move move) =>
        TileAt(board, move.Column, move.Row) is null ? (move.Column, move.Row)
        : TileAt(board, move.ToColumn, move.ToRow) is null ? (move.ToColumn, move.ToRow)
        : null;

    /// <summary>The live tile standing on a cell of the board (tiles are the board's children, a unit apart).</summary>
    private static Tile? TileAt(Grid board, int column, int row)
    {
        var parent = board.Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.ActiveInHierarchy && child.GameObject.GetComponent<Tile>() is { IsAlive: true } tile
                && (int)MathF.Round(child.LocalPosition.X) == column && (int)MathF.Round(child.LocalPosition.Y) == row)
            {
                return tile;
            }
        }

        return null;
    }

    /// <summary>The screen pixel (y down) of a cell's centre where the main camera shows it now.</summary>
    private static Vector2 CellOnScreen(Grid board, int column, int row)
    {
        if (Camera.Main is not { } camera)
        {
            return new Vector2(float.NaN);
        }

        var p = camera.WorldToScreenPoint(board.Transform.Position + new Vector3(column, row, 0f));
        return new Vector2(p.X, p.Y);
    }

    private static bool OnScreen(Vector2 p)
    {
        if (Camera.Main is not { } camera)
        {
            return false;
        }

        var margin = Margin * camera.PixelsPerUnit;
        return p.X >= margin && p.X <= camera.PixelWidth - margin && p.Y >= margin && p.Y <= camera.PixelHeight - margin;
    }

    private void Note(string what)
    {
        var played = _startedAt is { } start ? _host.Clock.Time - start : 0d;
        _journal.Add(string.Create(CultureInfo.InvariantCulture, $"frame {_host.Clock.FrameCount + 1} ({played:0.00} s of play): {what}"));
    }

    private void Fail(Move move, string why, Grid? board)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{_level}, move {_next + 1} ({move}): {why}");
        if (board is not null)
        {
            text.Append(CultureInfo.InvariantCulture, $"; board {move.Board} (rows top first):\n").Append(Cells(board));
        }

        Failure = text.ToString();
        Note("gave up: " + why);
    }

    /// <summary>The board as text, rows top first: live tiles by their type digit, "." for an empty cell.</summary>
    private static string Cells(Grid board)
    {
        var size = board.GridSize;
        var text = new StringBuilder();
        for (var row = size.Y - 1; row >= 0; row--)
        {
            for (var column = 0; column < size.X; column++)
            {
                var tile = TileAt(board, column, row);
                text.Append(tile is null ? '.' : (char)('1' + (int)tile.TileType));
                if (column < size.X - 1)
                {
                    text.Append(' ');
                }
            }

            if (row > 0)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }
}
