using System.Collections;
using System.Numerics;
using Engine.Collision;
using Engine.Diagnostics;
using Engine.Feedback;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Time;
using Engine.Tweening;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>
/// The puzzle controller: turns a drag from a tile onto a neighbour into a swap, then clears the lines through
/// the swapped tiles and closes up the board's columns. <see cref="IsAnimating"/> is set while it is busy.
/// </summary>
public class PlayerController : Component
{
    public LayerMask tileLayer;
    public Ease moveEase = Ease.Linear;
    public float moveSpeed = 20f;
    public SfxSound? swipeSound;
    public FeedbackPlayer? swapFeedback;
    public FeedbackPlayer? swapBackFeedback;
    public MatchFeedback? matchFeedback;
    public LayerMask nodeLayer;
    public Template? tileTemplate;

    /// <summary>A drag that leaves the pressed tile by more than this many cells along one axis goes for the neighbour that way.</summary>
    public const float FlickReach = 0.5f;

    /// <summary>
    /// How far off its axis a flick may lean: the other axis at most this share of the main one (35 degrees). Nearer
    /// a diagonal it is taken for a diagonal drag, which swaps nothing.
    /// </summary>
    public const float FlickSlant = 0.7f;

    // A neighbour, or a diagonal one, is nearer than this to the pressed tile; a tile farther off lies past them.
    private const float NextCellReach = 1.5f;

    // A tile this close to its cell stands in it: the builder's placing and a tween's landing differ by rounding only.
    private const float CellTolerance = 1e-3f;

    private readonly List<RaycastHit2D> _hits = new(64);
    private readonly List<Tile> _sorted = new(64);
    private readonly List<Tile>[] _lines = [new(8), new(8), new(8), new(8)];
    private readonly List<Transform> _withGaps = new(8);
    private readonly Stack<Collapse> _collapses = new();
    private readonly Action _swapped;
    private readonly Action _swappedBack;
    private readonly Action _linesCleared;
    private Camera? _camera;
    private bool _isDragging;
    private bool _isAnimating;
    private Tile? _initDragTile;
    private LevelManager? _levelManager;
    private int _swaps;

    // The swap being resolved. One at a time: the controller takes no new swap until the swap's lines are gone
    // or it has swapped back, so the tweens' completions read these instead of capturing them.
    private Tile? _swapFrom;
    private Tile? _swapTo;

    public PlayerController()
    {
        _swapped = () => DoneSwapAnimating(_swapFrom!, _swapTo!);
        _swappedBack = SwappedBack;
        _linesCleared = LinesCleared;
    }

    /// <summary>Raised with false at every swap attempt made while the controller is not busy.</summary>
    public event Action<bool>? OnCanMove;

    /// <summary>Raised when a swap is accepted, before anything of it moves.</summary>
    public event Action? OnSwapStarted;

    /// <summary>Raised once for each swap that makes lines, as its tiles start to clear.</summary>
    public event Action<LineClear>? OnLinesCleared;

    public bool IsAnimating => _isAnimating;

    /// <summary>Swaps made so far, with a line or without.</summary>
    public int Swaps => _swaps;

    protected override void Awake() => _camera = Camera.Main;

    protected override void Start() => _levelManager = LevelManager.Instance;

    protected override void Update()
    {
        if (_levelManager is null || !_levelManager.IsGameOn || _isAnimating)
        {
            return;
        }

        if (Input.PointerPressedThisFrame && GetTileUnderMouse(out var pressed))
        {
            // A tile still settling from the last collapse is not the player's yet: input comes back half-way.
            if (!pressed!.IsAlive || pressed.IsMoving)
            {
                return;
            }

            _initDragTile = pressed;
            _isDragging = true;
        }
        else if (Input.PointerReleasedThisFrame)
        {
            _initDragTile = null;
            _isDragging = false;
        }

        if (_isDragging && _initDragTile is not null)
        {
            var found = GetTileUnderMouse(out var over);
            if (found && over == _initDragTile)
            {
                Log.Info("No Tile");
            }
            else if (Flicked(found ? over : null) is { } neighbour)
            {
                Swap(_initDragTile, neighbour);
            }
            else if (found && over!.IsAlive && !over.IsMoving && _initDragTile.IsAlive && !_initDragTile.IsMoving)
            {
                Swap(_initDragTile, over);
            }
        }
    }

    /// <summary>
    /// Swaps two neighbouring tiles as a drag from one onto the other would, when the puzzle takes a swap now (a
    /// game on, nothing resolving, both tiles live and at rest); returns whether it did.
    /// </summary>
    public bool TrySwap(Tile from, Tile to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        if (_levelManager is null || !_levelManager.IsGameOn || _isAnimating || from == to
            || !from.IsAlive || from.IsMoving || !to.IsAlive || to.IsMoving)
        {
            return false;
        }

        var swaps = _swaps;
        Swap(from, to);
        return _swaps != swaps;
    }

    /// <summary>
    /// The neighbour a quick drag went past: when the pointer is over no tile, or over one beyond the pressed tile's
    /// neighbours, and has left the pressed tile by more than <see cref="FlickReach"/> along one axis, the live,
    /// settled tile next to it that way. Null otherwise, and always while the pointer is on a neighbour or a diagonal one.
    /// </summary>
    private Tile? Flicked(Tile? over)
    {
        var from = _initDragTile!;
        var at = XY(from.Transform.Position);
        if (!from.IsAlive || from.IsMoving || !PointerOnBoardPlane(out var pointer)
            || (over is not null && Vector2.Distance(XY(over.Transform.Position), at) < NextCellReach))
        {
            return null;
        }

        var d = pointer - at;
        var horizontal = MathF.Abs(d.X) >= MathF.Abs(d.Y);
        var main = horizontal ? MathF.Abs(d.X) : MathF.Abs(d.Y);
        var slant = horizontal ? MathF.Abs(d.Y) : MathF.Abs(d.X);
        if (main <= FlickReach || slant > main * FlickSlant)
        {
            return null;
        }

        var step = horizontal ? new Vector2(MathF.Sign(d.X), 0f) : new Vector2(0f, MathF.Sign(d.Y));
        var found = Physics2D.OverlapCircle(at + (step * BoardGeometry.CellSize), BoardGeometry.LineProbeRadius, tileLayer)?.GameObject.GetComponent<Tile>();
        return found is { IsAlive: true, IsMoving: false } && found != from ? found : null;
    }

    /// <summary>Where the main camera's ray through the pointer meets the board's plane (x, y).</summary>
    private bool PointerOnBoardPlane(out Vector2 point)
    {
        point = default;
        _camera ??= Camera.Main;
        if (_camera is null)
        {
            return false;
        }

        var ray = _camera.ScreenPointToRay(Input.PointerPosition);
        point = new Vector2(ray.Origin.X, ray.Origin.Y);
        return true;
    }

    /// <summary>The tile whose collider holds the point under the pointer, through the main camera's ray.</summary>
    private bool GetTileUnderMouse(out Tile? tile)
    {
        tile = null;
        _camera ??= Camera.Main;
        if (_camera is null)
        {
            return false;
        }

        var ray = _camera.ScreenPointToRay(Input.PointerPosition);
        var hit = Physics2D.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y), 100f, tileLayer);
        if (!hit.HasHit)
        {
            return false;
        }

        tile = hit.Collider!.GameObject.GetComponent<Tile>();
        return tile is not null;
    }

    private void Swap(Tile initTile, Tile toTile)
    {
        _isDragging = false;
        if (_isAnimating)
        {
            return;
        }

        OnCanMove?.Invoke(false);
        var a = initTile.Transform.Position;
        var b = toTile.Transform.Position;
        if (Vector3.Distance(a, b) > BoardGeometry.NeighbourReach)
        {
            return;
        }

        OnSwapStarted?.Invoke();
        _isAnimating = true;
        _swaps++;
        _swapFrom = initTile;
        _swapTo = toTile;
        SwapTweens(initTile, toTile, b, a).OnComplete(_swapped);
        initTile.SetIsMoving(true);
        toTile.SetIsMoving(true);
        initTile.Select();
        swapFeedback?.Play();
        SoundManager.Instance?.PlaySound(swipeSound);
    }

    private void MoveBack(Tile initTile, Tile toTile)
    {
        _isDragging = false;
        _isAnimating = true;
        var a = initTile.Transform.Position;
        var b = toTile.Transform.Position;
        SwapTweens(initTile, toTile, b, a).OnComplete(_swappedBack);
        initTile.Refuse();
        toTile.Refuse();
        swapBackFeedback?.Play();
    }

    private static Sequence SwapTweens(Tile initTile, Tile toTile, Vector3 initTo, Vector3 toTo) =>
        Tween.Sequence()
            .Join(Tween.Move(initTile.Transform, initTo, PuzzleTimings.SwapDuration).SetEase(PuzzleTimings.SwapEase).SetRecyclable())
            .Join(Tween.Move(toTile.Transform, toTo, PuzzleTimings.SwapDuration).SetEase(PuzzleTimings.SwapEase).SetRecyclable())
            .SetRecyclable();

    private void SwappedBack()
    {
        _isAnimating = false;
        _swapFrom?.SetIsMoving(false);
        _swapTo?.SetIsMoving(false);
    }

    private void DoneSwapAnimating(Tile initTile, Tile toTile)
    {
        var lines = _lines;
        GetTilesInDirection(initTile, true, lines[0]).Sort(ByX);
        GetTilesInDirection(initTile, false, lines[1]).Sort(ByY);
        GetTilesInDirection(toTile, true, lines[2]).Sort(ByX);
        GetTilesInDirection(toTile, false, lines[3]).Sort(ByY);

        if (lines[0].Count == 0 && lines[1].Count == 0 && lines[2].Count == 0 && lines[3].Count == 0)
        {
            MoveBack(initTile, toTile);
            return;
        }

        var strength = Strength(lines);
        OnLinesCleared?.Invoke(Cleared(lines));
        var deaths = Tween.Sequence().SetRecyclable();
        var centre = Vector3.Zero;
        var dying = 0;
        foreach (var line in lines)
        {
            foreach (var tile in line)
            {
                centre += tile.Transform.Position;
                dying++;
                deaths.Join(tile.Die(strength));
            }

            // The tiles are in the sequence now; the lists are for the next swap.
            line.Clear();
        }

        deaths.OnComplete(_linesCleared);
        matchFeedback?.Play(strength, centre / dying);
    }

    /// <summary>
    /// Two lines or more at once outrank any one line; otherwise the longest line counts. The rows (or the columns)
    /// through both swapped tiles are one line when they start on the same tile.
    /// </summary>
    private static MatchStrength Strength(List<Tile>[] lines)
    {
        var distinct = 0;
        var longest = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Count == 0 || (i >= 2 && lines[i - 2].Count > 0 && lines[i - 2][0] == line[0]))
            {
                continue;
            }

            distinct++;
            longest = Math.Max(longest, line.Count);
        }

        return distinct >= 2 ? MatchStrength.TwoLines
            : longest >= 5 ? MatchStrength.FiveOrMore
            : longest == 4 ? MatchStrength.Four
            : MatchStrength.Three;
    }

    private void LinesCleared()
    {
        _swapFrom?.SetIsMoving(false);
        _swapTo?.SetIsMoving(false);
        // The dragged tile's board, found whether or not the tile is still active.
        if (_swapFrom?.GetComponentInParent<Grid>(true) is { } grid)
        {
            UpdateColumns(grid);
        }
    }

    /// <summary>
    /// The swap's clear: a tile on two lines counts once, and a line found through both swapped tiles (which brings
    /// no tile of its own) once.
    /// </summary>
    private static LineClear Cleared(List<Tile>[] lines)
    {
        var (tiles, count, longest) = (0, 0, 0);
        for (var i = 0; i < lines.Length; i++)
        {
            var fresh = 0;
            foreach (var tile in lines[i])
            {
                var seen = false;
                for (var j = 0; j < i && !seen; j++)
                {
                    seen = lines[j].Contains(tile);
                }

                fresh += seen ? 0 : 1;
            }

            if (fresh > 0)
            {
                tiles += fresh;
                count++;
                longest = Math.Max(longest, lines[i].Count);
            }
        }

        return new LineClear(tiles, count, longest);
    }

    private static int ByX(Tile a, Tile b) => a.Transform.Position.X.CompareTo(b.Transform.Position.X);

    private static int ByY(Tile a, Tile b) => a.Transform.Position.Y.CompareTo(b.Transform.Position.Y);

    /// <summary>
    /// The run of tiles of <paramref name="fromTile"/>'s type through it along a row or a column: at least three
    /// live tiles each within 1.0 of the one before, or an empty list.
    /// </summary>
    private List<Tile> GetTilesInDirection(Tile fromTile, bool horizontal, List<Tile> line)
    {
        line.Clear();
        var type = fromTile.TileType;
        var back = horizontal ? new Vector2(-1f, 0f) : new Vector2(0f, -1f);
        var forward = -back;
        var grid = fromTile.GetComponentInParent<Grid>(true);
        var reach = grid is null ? 4 : horizontal ? grid.GridSize.X : grid.GridSize.Y;

        var current = fromTile;
        while (true)
        {
            var probe = XY(current.Transform.Position) + (back * BoardGeometry.LineProbeStep);
            var found = Physics2D.OverlapCircle(probe, BoardGeometry.LineProbeRadius, tileLayer);
            var t = found?.GameObject.GetComponent<Tile>();
            if (t is null || !t.IsAlive || t.TileType != type || t == current)
            {
                break;
            }

            current = t;
        }

        _hits.Clear();
        Physics2D.RaycastAll(XY(current.Transform.Position), forward, reach, tileLayer, _hits);
        var sorted = _sorted;
        TilesOfHits(sorted, horizontal);

        Tile? previous = null;
        foreach (var t in sorted)
        {
            if (!t.IsAlive)
            {
                break;
            }

            if (previous is not null && Vector3.Distance(previous.Transform.Position, t.Transform.Position) > BoardGeometry.NeighbourReach)
            {
                break;
            }

            if (t.TileType != type)
            {
                break;
            }

            line.Add(t);
            previous = t;
        }

        if (line.Count <= 2)
        {
            line.Clear();
        }

        return line;
    }

    /// <summary>
    /// Closes up every column of <paramref name="grid"/> that has gaps: the i-th live tile from the bottom goes to
    /// cell i. Only the tiles that change cell slide; the rest are the player's at once.
    /// </summary>
    private void UpdateColumns(Grid grid)
    {
        Log.Info(grid.Transform.ToString(), grid.Transform);
        var capacity = grid.GridSize.Y;
        var reach = BoardGeometry.CollapseReach(capacity);
        var withGaps = _withGaps;
        withGaps.Clear();
        foreach (var anchor in grid.Columns)
        {
            _hits.Clear();
            if (Physics2D.RaycastAll(XY(anchor.Position), Vector2.UnitY, reach, tileLayer, _hits) < capacity)
            {
                withGaps.Add(anchor);
            }
        }

        var sequence = Tween.Sequence().SetRecyclable();
        var collapse = _collapses.Count > 0 ? _collapses.Pop() : new Collapse(this);
        var listOfMovingTiles = collapse.Tiles;
        foreach (var anchor in withGaps)
        {
            _hits.Clear();
            Physics2D.RaycastAll(XY(anchor.Position), Vector2.UnitY, reach, tileLayer, _hits);
            var sorted = _sorted;
            TilesOfHits(sorted, horizontal: false);
            for (var i = 0; i < capacity && i < sorted.Count; i++)
            {
                var t = sorted[i];
                if (!t.IsAlive)
                {
                    continue;
                }

                var target = anchor.Position + new Vector3(0f, (i + 1) * BoardGeometry.CellSize, 0f);
                if (Vector3.DistanceSquared(t.Transform.Position, target) < CellTolerance * CellTolerance && !Tween.IsTweening(t.Transform))
                {
                    continue;
                }

                sequence.Join(Tween.Move(t.Transform, target, moveSpeed).SetEase(moveEase).SetRecyclable());
                t.SetIsMoving(true);
                listOfMovingTiles.Add(t);
            }
        }

        // A swap made after the half-way point owns the busy flag from then on; the end of this collapse leaves it be.
        var swap = _swaps;
        collapse.Swap = swap;
        StartRoutine(ResetMove(moveSpeed * PuzzleTimings.CollapseBusyFraction, swap));
        sequence.OnComplete(static c => c.Owner.CollapseDone(c), collapse);
    }

    private void CollapseDone(Collapse collapse)
    {
        if (_swaps == collapse.Swap)
        {
            _isAnimating = false;
        }

        foreach (var t in collapse.Tiles)
        {
            // A later collapse may have taken the tile on: it is still settling until that one lands it.
            if (!Tween.IsTweening(t.Transform))
            {
                t.SetIsMoving(false);
            }
        }

        collapse.Tiles.Clear();
        _collapses.Push(collapse);
    }

    /// <summary>
    /// The tiles of the last ray cast's hits, sorted by x (or y) without losing the order of equal ones: a stable
    /// insertion sort into a reused list, as a line holds a handful of tiles.
    /// </summary>
    private void TilesOfHits(List<Tile> into, bool horizontal)
    {
        into.Clear();
        foreach (var hit in _hits)
        {
            if (hit.Collider?.GameObject.GetComponent<Tile>() is not { } tile)
            {
                continue;
            }

            var key = Along(tile, horizontal);
            var at = into.Count;
            while (at > 0 && Along(into[at - 1], horizontal) > key)
            {
                at--;
            }

            into.Insert(at, tile);
        }
    }

    private static float Along(Tile tile, bool horizontal) => horizontal ? tile.Transform.Position.X : tile.Transform.Position.Y;

    private IEnumerator ResetMove(float dur, int swap)
    {
        yield return new WaitForSeconds(dur);
        if (_swaps == swap)
        {
            _isAnimating = false;
        }
    }

    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>Forgets any drag and swap: the board was put back as it stood at rest, and the next press starts afresh.</summary>
    internal void ResetToIdle()
    {
        _isDragging = false;
        _initDragTile = null;
        _isAnimating = false;
        _swapFrom = null;
        _swapTo = null;
    }

    /// <summary>
    /// One column collapse in flight: its sliding tiles and the swap it belongs to. Collapses can overlap (input
    /// comes back half-way), so each has its own, reused once its tiles have landed.
    /// </summary>
    private sealed class Collapse
    {
        public Collapse(PlayerController owner) => Owner = owner;

        public PlayerController Owner { get; }

        public List<Tile> Tiles { get; } = new(16);

        public int Swap { get; set; }
    }
}
