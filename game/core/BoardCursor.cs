using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;

namespace Tarn.Core;

/// <summary>
/// Plays the puzzle from the keyboard: while a game is on and nothing covers it, the arrow keys move a cursor
/// over the boards' cells, Space or Enter picks up the tile under it, and the next arrow swaps that tile with its
/// neighbour that way. The interface gets the keys back whenever a card, a pop-up or a question is up.
/// </summary>
public class BoardCursor : Component
{
    public PlayerController? puzzle;
    public SpriteRenderer? look;
    public Color idleColor = Color.White;
    public Color holdingColor = new(1f, 0.82f, 0.2f, 1f);

    private int _board = -1;
    private int _column;
    private int _row;
    private bool _holding;
    private bool _shown;
    private Grid? _grid;

    /// <summary>Whether a tile is picked up, waiting for the arrow that swaps it.</summary>
    public bool IsHolding => _holding;

    /// <summary>Whether the keys play the board now.</summary>
    public bool HasKeys { get; private set; }

    /// <summary>The cell under the cursor: board index, column and row from the bottom; board -1 before the first key.</summary>
    public (int Board, int Column, int Row) Cell => (_board, _column, _row);

    public void LetGo() => _holding = false;

    protected override void Update()
    {
        // A key that the interface took this frame (Enter on PLAY, Esc closing the pause) is not the board's too.
        var had = HasKeys;
        HasKeys = TakesKeys();
        if (EventSystem.Current is { } events)
        {
            events.KeyNavigation = !HasKeys;
        }

        if (!HasKeys || !had)
        {
            _holding = false;
            Show(false);
            return;
        }

        if (Input.PointerPressedThisFrame)
        {
            _shown = false;
            _holding = false;
        }

        var direction = Input.GetKeyDown(Key.Left) ? Direction(-1, 0)
            : Input.GetKeyDown(Key.Right) ? Direction(1, 0)
            : Input.GetKeyDown(Key.Up) ? Direction(0, 1)
            : Input.GetKeyDown(Key.Down) ? Direction(0, -1)
            : ((int X, int Y)?)null;
        var pick = Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter);
        if (direction is not null || pick)
        {
            Act(direction, pick);
        }

        Show(_shown);
    }

    protected override void OnDisable()
    {
        if (EventSystem.Current is { } events)
        {
            events.KeyNavigation = true;
        }
    }

    private static (int X, int Y)? Direction(int x, int y) => (x, y);

    private bool TakesKeys()
    {
        if (LevelManager.Instance is not { IsGameOn: true } || GameManager.Instance is not { } gm || gm.IsPaused)
        {
            return false;
        }

        var ui = UIManager.Instance;
        return ui?.AskManager is not { IsAsking: true } && ui?.PopUpManager?.TopOpen() is null;
    }

    private void Act((int X, int Y)? direction, bool pick)
    {
        var boards = Boards();
        if (boards.Count == 0)
        {
            return;
        }

        try
        {
            ActOn(boards, direction, pick);
        }
        finally
        {
            _grid = _board >= 0 && _board < boards.Count ? boards[_board] : null;
        }
    }

    private void ActOn(List<Grid> boards, (int X, int Y)? direction, bool pick)
    {
        if (!_shown || _board < 0 || _board >= boards.Count)
        {
            // The first key shows the cursor where the play is: the first board the runner has not passed.
            _shown = true;
            _holding = false;
            PlaceAhead(boards);
            return;
        }

        if (pick)
        {
            _holding = !_holding && TileAt(boards[_board], _column, _row) is { IsAlive: true };
            return;
        }

        var (dx, dy) = direction!.Value;
        if (_holding)
        {
            var from = TileAt(boards[_board], _column, _row);
            var to = TileAt(boards[_board], _column + dx, _row + dy);
            if (from is null || to is null)
            {
                _holding = false;
            }
            else if (puzzle is not null && puzzle.TrySwap(from, to))
            {
                _holding = false;
                (_column, _row) = (_column + dx, _row + dy);
            }

            // Otherwise the puzzle is still busy or the tiles still settling: the tile stays picked up for another try.
            return;
        }

        Step(boards, dx, dy);
    }

    private void Step(List<Grid> boards, int dx, int dy)
    {
        var size = boards[_board].GridSize;
        var column = _column + dx;
        var row = Math.Clamp(_row + dy, 0, size.Y - 1);
        if (column < 0 && _board > 0)
        {
            _board--;
            column = boards[_board].GridSize.X - 1;
        }
        else if (column >= size.X && _board < boards.Count - 1)
        {
            _board++;
            column = 0;
        }

        size = boards[_board].GridSize;
        _column = Math.Clamp(column, 0, size.X - 1);
        _row = Math.Clamp(row, 0, size.Y - 1);
    }

    private void PlaceAhead(List<Grid> boards)
    {
        var runnerX = GameObject.FindFirstObjectOfType<PlayerCharacter>()?.Transform.Position.X ?? float.NegativeInfinity;
        _board = boards.Count - 1;
        for (var b = 0; b < boards.Count; b++)
        {
            var right = boards[b].Transform.Position.X + ((boards[b].GridSize.X - 1) * BoardGeometry.CellSize);
            if (right > runnerX - RunnerBody.Radius)
            {
                _board = b;
                break;
            }
        }

        _column = 0;
        _row = 0;
        var grid = boards[_board];
        for (var r = grid.GridSize.Y - 1; r >= 0; r--)
        {
            if (TileAt(grid, 0, r) is not null)
            {
                _row = r;
                break;
            }
        }
    }

    private List<Grid> Boards()
    {
        var level = LevelManager.Instance?.CurrentLevel;
        return level is null ? new List<Grid>() : [.. level.GameObject.GetComponentsInChildren<Grid>()];
    }

    private static Tile? TileAt(Grid grid, int column, int row)
    {
        if (column < 0 || row < 0 || column >= grid.GridSize.X || row >= grid.GridSize.Y)
        {
            return null;
        }

        foreach (var tile in grid.GameObject.GetComponentsInChildren<Tile>())
        {
            var local = tile.Transform.LocalPosition / BoardGeometry.CellSize;
            if (tile.IsAlive && (int)MathF.Round(local.X) == column && (int)MathF.Round(local.Y) == row)
            {
                return tile;
            }
        }

        return null;
    }

    private void Show(bool shown)
    {
        if (look is null)
        {
            return;
        }

        var visible = shown && _grid is { IsLive: true };
        if (visible)
        {
            var origin = _grid!.Transform.Position;
            look.Transform.Position = origin + new Vector3(_column * BoardGeometry.CellSize, _row * BoardGeometry.CellSize, -0.2f);
        }

        look.Enabled = visible;
        look.Color = _holding ? holdingColor : idleColor;
    }
}
