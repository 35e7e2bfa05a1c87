using Engine.Hosting;
using Engine.Tweening;
using Tarn.Core;

namespace Tarn.Model;

/// <summary>
/// A level being played, frame by frame at the game's fixed step, without the engine: the boards' tiles, the
/// puzzle's animations and busy time, the runner walking, climbing and falling, the shredders, the drills, and
/// the outcome. Frame 1 is the first frame of play (the one after the game starts). A move is a swap made in
/// the frame after the press, as a drag in the game makes it.
/// </summary>
public sealed class PuzzleState
{
    /// <summary>The game's fixed step.</summary>
    public static readonly float FrameTime = new EngineOptions().FixedStep;

    // In frames from the swap (the frame whose update makes it): when the swap ends and its lines are looked
    // for, when the dead tiles are gone and the collapse starts, and how long the collapse and its busy part last.
    private static readonly int _swapFrames = FramesOf(PuzzleTimings.SwapDuration);
    private static readonly int _deathFrames = FramesOf(PuzzleTimings.DeathDuration);
    private static readonly int _collapseFrames = FramesOf(PuzzleTimings.CollapseDuration);
    private static readonly int _collapseBusyFrames = FramesOf(PuzzleTimings.CollapseDuration * PuzzleTimings.CollapseBusyFraction);

    private const float TileHalf = LevelShapes.TileBodySize / 2f;

    private readonly PuzzleLevel _level;
    private readonly Pieces _pieces;
    private readonly List<Box> _solids = new(64);
    private readonly List<Box> _legs = new(4);
    private sbyte[][] _cells;

    // Per board: the frame its last collapse started and each cell's row before it (-1: it did not move).
    private int[] _collapseStart;

    // Per board: the columns whose tiles change cell in its last collapse, a bit each.
    private ulong[] _moved;
    private sbyte[][] _fromRow;

    // Per board and cell (column * height + row): the first frame whose update sees the cell's tile at rest.
    private int[][] _settled;
    private float[] _shredders;
    private List<Ghost> _ghosts;
    private Swap _swap;
    private Move? _pending;
    private int _busyThrough;

    // Changes whenever a tile appears, goes or moves for the runner; a runner that stood still last frame, with
    // nothing changed around it and no step to take, stands still again without being worked out.
    private int _version;
    private int _stillVersion = -1;
    private bool _stillBlocked;
    // No death under way: a frame never played (the settling frames before play are negative).
    private int _deathEnd = int.MinValue / 2;

    public PuzzleState(PuzzleLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        _pieces = new Pieces(level);
        var boards = level.Boards;
        _cells = new sbyte[boards.Count][];
        _fromRow = new sbyte[boards.Count][];
        _settled = new int[boards.Count][];
        _collapseStart = new int[boards.Count];
        _moved = new ulong[boards.Count];
        for (var b = 0; b < boards.Count; b++)
        {
            _cells[b] = [.. boards[b].Cells];
            _fromRow[b] = new sbyte[_cells[b].Length];
            Array.Fill(_fromRow[b], (sbyte)-1);
            _settled[b] = new int[boards[b].Width * boards[b].Height];
            _collapseStart[b] = int.MinValue / 2;
        }

        _shredders = new float[level.Shredders.Count];
        for (var i = 0; i < _shredders.Length; i++)
        {
            // The game moves a shredder's centre: its position is summed from there, frame by frame, as in the game.
            _shredders[i] = LevelShapes.ShredderCentre(level.Shredders[i].X).X;
        }

        _ghosts = new List<Ghost>();
        _busyThrough = int.MinValue / 2;
        RunnerX = level.RunnerX;
        RunnerY = RunnerBody.StartHeight;
        RunnerFall = 0f;

        // The level sits on the start menu before play: the runner settles onto the ground and the drills eat
        // what they touch. Those frames are not counted.
        Frame = -SettleFrames;
        IsGameOn = false;
        for (var i = 0; i < SettleFrames; i++)
        {
            Step();
        }

        // The start menu stays longer than a tile takes to die: a tile a drill ate meanwhile is gone when play starts.
        _ghosts.Clear();
        IsGameOn = true;
    }

    private PuzzleState(PuzzleState other)
    {
        _level = other._level;
        _pieces = other._pieces;
        _cells = [.. other._cells.Select(c => (sbyte[])c.Clone())];
        _fromRow = [.. other._fromRow.Select(c => (sbyte[])c.Clone())];
        _settled = [.. other._settled.Select(c => (int[])c.Clone())];
        _collapseStart = (int[])other._collapseStart.Clone();
        _moved = (ulong[])other._moved.Clone();
        _shredders = (float[])other._shredders.Clone();
        _ghosts = new List<Ghost>(other._ghosts);
        _swap = other._swap;
        _pending = other._pending;
        _busyThrough = other._busyThrough;
        _version = other._version;
        _stillVersion = other._stillVersion;
        _stillBlocked = other._stillBlocked;
        _deathEnd = other._deathEnd;
        Frame = other.Frame;
        IsGameOn = other.IsGameOn;
        Outcome = other.Outcome;
        RunnerX = other.RunnerX;
        RunnerY = other.RunnerY;
        RunnerFall = other.RunnerFall;
    }

    private const int SettleFrames = 2;

    public PuzzleLevel Level => _level;

    /// <summary>Frames of play so far; 0 at the start.</summary>
    public int Frame { get; private set; }

    public float Time => Frame * FrameTime;

    public bool IsGameOn { get; private set; }

    public Outcome Outcome { get; private set; }

    /// <summary>The runner's feet.</summary>
    public float RunnerX { get; private set; }

    public float RunnerY { get; private set; }

    /// <summary>The runner's vertical speed (negative is down).</summary>
    public float RunnerFall { get; private set; }

    /// <summary>Whether the puzzle is busy in the update of the frame just played (the runner waits while it is).</summary>
    public bool IsAnimating => Frame <= _busyThrough;

    /// <summary>The shredder's front edge.</summary>
    public float ShredderX(int index) => _shredders[index] + (LevelShapes.ShredderWidth / 2f);

    /// <summary>The tile type (0 to 5) at a cell of a board, or -1 when the cell is empty.</summary>
    public int Cell(int board, int column, int row) => _cells[board][(column * _pieces.Boards[board].Height) + row];

    public PuzzleState Clone() => new(this);

    /// <summary>
    /// The level as it stands in a game being played, taken while its puzzle is at rest: the frame of play, each
    /// board's cells (as <see cref="Cell"/> numbers them, -1 for empty), the runner's feet and vertical speed, and
    /// each shredder's centre x (where the game moves it from, frame by frame, so the model sums on from the same
    /// number).
    /// </summary>
    public static PuzzleState AtRest(PuzzleLevel level, int frame, IReadOnlyList<sbyte[]> cells, float runnerX, float runnerY, float runnerFall, IReadOnlyList<float> shredderCentres)
    {
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(shredderCentres);
        var state = new PuzzleState(level);
        if (cells.Count != state._cells.Length || shredderCentres.Count != state._shredders.Length)
        {
            throw new ArgumentException($"the level has {state._cells.Length} boards and {state._shredders.Length} shredders, not {cells.Count} and {shredderCentres.Count}");
        }

        for (var b = 0; b < cells.Count; b++)
        {
            if (cells[b].Length != state._cells[b].Length)
            {
                throw new ArgumentException($"board {b} has {state._cells[b].Length} cells, not {cells[b].Length}", nameof(cells));
            }

            cells[b].CopyTo(state._cells[b], 0);
        }

        for (var i = 0; i < shredderCentres.Count; i++)
        {
            state._shredders[i] = shredderCentres[i];
        }

        state.Frame = frame;
        state.RunnerX = runnerX;
        state.RunnerY = runnerY;
        state.RunnerFall = runnerFall;
        state._version++;
        return state;
    }

    /// <summary>The board's cells as text, rows top first, as level files write them.</summary>
    public string BoardText(int board)
    {
        var layout = _pieces.Boards[board];
        var rows = new List<string>();
        for (var r = layout.Height - 1; r >= 0; r--)
        {
            var cells = new string[layout.Width];
            for (var c = 0; c < layout.Width; c++)
            {
                var t = Cell(board, c, r);
                cells[c] = t < 0 ? "." : ((char)('1' + t)).ToString();
            }

            rows.Add(string.Join(' ', cells));
        }

        return string.Join('\n', rows);
    }

    /// <summary>Whether the move's two cells are on its board and both hold a tile.</summary>
    public bool HasTiles(Move move)
    {
        if (move.Board < 0 || move.Board >= _level.Boards.Count)
        {
            return false;
        }

        var layout = _pieces.Boards[move.Board];
        return move.Column >= 0 && move.Column < layout.Width && move.Row >= 0 && move.Row < layout.Height
            && move.ToColumn >= 0 && move.ToColumn < layout.Width && move.ToRow >= 0 && move.ToRow < layout.Height
            && Cell(move.Board, move.Column, move.Row) >= 0 && Cell(move.Board, move.ToColumn, move.ToRow) >= 0;
    }

    /// <summary>
    /// The first frame, from the next one on, in which the move's swap can be made: the press a frame before it
    /// must find the puzzle idle and both tiles at rest. Null when the game is over or a cell holds no tile.
    /// </summary>
    public int? EarliestFrame(Move move) => ReadyFrame(move) is int ready ? Math.Max(ready, Frame + 1) : null;

    /// <summary>
    /// The frame from which the move's swap can be made as things stand (it may be past); while a swap is still
    /// being resolved the puzzle's next free frame is not known yet and this is far ahead.
    /// </summary>
    private int? ReadyFrame(Move move)
    {
        if (!IsGameOn)
        {
            return null;
        }

        if (_pending is not null || _busyThrough >= int.MaxValue / 4)
        {
            return int.MaxValue / 2;
        }

        if (!HasTiles(move))
        {
            return null;
        }

        var settled = _settled[move.Board];
        var h = _pieces.Boards[move.Board].Height;
        var press = Math.Max(1, Math.Max(_busyThrough + 1, Math.Max(settled[(move.Column * h) + move.Row], settled[(move.ToColumn * h) + move.ToRow])));
        return press + 1;
    }

    /// <summary>Whether the move, made now, would clear a line (without making it).</summary>
    public bool MakesLine(Move move)
    {
        if (!HasTiles(move))
        {
            return false;
        }

        SwapCells(move);
        var found = LineLength(move.Board, move.ToColumn, move.ToRow, true) > 0
            || LineLength(move.Board, move.ToColumn, move.ToRow, false) > 0
            || LineLength(move.Board, move.Column, move.Row, true) > 0
            || LineLength(move.Board, move.Column, move.Row, false) > 0;
        SwapCells(move);
        return found;
    }

    /// <summary>
    /// Makes the move on the boards alone, at once and without the clock: the swap, its lines' death and the
    /// collapse, or nothing when it makes no line. The runner and the timers are left as they are; the solver
    /// measures a level's boards with it.
    /// </summary>
    public bool ApplyInstantly(Move move)
    {
        if (!MakesLine(move))
        {
            return false;
        }

        var h = _pieces.Boards[move.Board].Height;
        var cells = _cells[move.Board];
        SwapCells(move);
        var dying = new List<int>(8);
        CollectSwapLines(move, dying);
        foreach (var cell in dying)
        {
            cells[cell] = -1;
        }

        var layout = _pieces.Boards[move.Board];
        for (var c = 0; c < layout.Width; c++)
        {
            var i = 0;
            for (var r = 0; r < h; r++)
            {
                var t = cells[(c * h) + r];
                if (t >= 0)
                {
                    cells[(c * h) + r] = -1;
                    cells[(c * h) + i++] = t;
                }
            }
        }

        return true;
    }

    /// <summary>A key of the boards' cells alone.</summary>
    public ulong CellsKey()
    {
        var h = 14695981039346656037UL;
        foreach (var cells in _cells)
        {
            foreach (var c in cells)
            {
                h = (h ^ (byte)c) * 1099511628211UL;
            }

            h = (h ^ 0xFF) * 1099511628211UL;
        }

        return h;
    }

    /// <summary>
    /// Plays frames until the move can be made, no sooner than frame <paramref name="notBefore"/> and
    /// <paramref name="delay"/> frames after the puzzle let it, then makes it (its swap in the next frame).
    /// False when it cannot be made (the game ended, or a cell holds no tile).
    /// </summary>
    public bool Play(Move move, int notBefore = 0, int delay = 0)
    {
        while (true)
        {
            if (ReadyFrame(move) is not int ready)
            {
                return false;
            }

            var at = Math.Max(Math.Max(ready + delay, notBefore), Frame + 1);
            if (at == Frame + 1)
            {
                break;
            }

            // Something may change on the way (the game ends, a drill eats a tile): look again every frame.
            Step();
        }

        _pending = move;
        Step();
        return true;
    }

    /// <summary>
    /// Plays on until the last swap is resolved (its lines gone and the collapse under way, or its swap back
    /// begun), when the boards show what the next move can be made on and the puzzle's next free frame is known.
    /// </summary>
    public void ResolveSwaps()
    {
        while (Outcome == Outcome.Playing && (_pending is not null || _busyThrough >= int.MaxValue / 4))
        {
            Step();
        }
    }

    /// <summary>Plays frames until the level is won or lost or <paramref name="maxFrame"/> is reached.</summary>
    public Outcome RunUntil(int maxFrame)
    {
        while (Outcome == Outcome.Playing && Frame < maxFrame)
        {
            Step();
        }

        return Outcome;
    }

    /// <summary>
    /// Plays on without moves until the level is won or lost, or the runner is stuck: it stands still with the
    /// puzzle at rest, so nothing but a move can free it (a shredder may still come), and the outcome is
    /// <see cref="Outcome.Playing"/>.
    /// </summary>
    public Outcome RunOut(int maxFrame)
    {
        var still = 0;
        while (Outcome == Outcome.Playing && Frame < maxFrame)
        {
            var x = RunnerX;
            var y = RunnerY;
            Step();
            still = x == RunnerX && y == RunnerY && !IsAnimating && AtRest() ? still + 1 : 0;
            if (still > 2)
            {
                break;
            }
        }

        return Outcome;
    }

    /// <summary>
    /// Whether the runner certainly cannot reach the goal without another move: between it and the goal the ground
    /// rises by more than a step (the boards' columns as they will stand once at rest). False when not sure: pits,
    /// drills that may still eat a wall, or a way that is clear.
    /// </summary>
    public bool IsWalledIn()
    {
        if (_pieces.Drills.Length > 0 || Outcome != Outcome.Playing)
        {
            return false;
        }

        // The top of the solid ground under each stretch of the way, from the runner to the goal.
        var edges = new List<float> { RunnerX, _level.GoalX };
        foreach (var box in _pieces.Solids)
        {
            edges.Add(box.MinX);
            edges.Add(box.MaxX);
        }

        foreach (var layout in _pieces.Boards)
        {
            for (var c = 0; c <= layout.Width; c++)
            {
                edges.Add(layout.Left + c);
            }
        }

        edges.Sort();
        var floor = RunnerY;

        // Where the runner stands counts as a floor it comes from, as does every stretch after it.
        var floors = new List<(float X, float Top)> { (RunnerX, RunnerY) };
        for (var i = 0; i + 1 < edges.Count; i++)
        {
            var (x0, x1) = (edges[i], edges[i + 1]);
            if (x1 <= RunnerX || x0 >= _level.GoalX || x1 - x0 < 1e-4f)
            {
                continue;
            }

            var top = TopAt((x0 + x1) / 2f);
            if (!float.IsFinite(top))
            {
                return false;
            }

            // Where the runner can come from: the highest floor of the last few units of its way, as it walks over
            // a narrow gap and only dips into it.
            var reach = floor;
            foreach (var (fx, ft) in floors)
            {
                if (fx > x0 - GapReach)
                {
                    reach = MathF.Max(reach, ft);
                }
            }

            floors.Add((x1, top));

            if (top - reach > RunnerBody.StepOffset + CharacterControllerTolerance)
            {
                return true;
            }

            floor = top;
        }

        return false;
    }

    // Wider than any gap the runner walks over without dropping a whole step into it.
    private const float GapReach = 3f;

    private const float CharacterControllerTolerance = Engine.Physics3D.CharacterController.ContactTolerance;

    /// <summary>The top of the highest solid over x, once the boards are at rest; negative infinity over a pit.</summary>
    private float TopAt(float x)
    {
        var top = float.NegativeInfinity;
        foreach (var box in _pieces.Solids)
        {
            if (box.MinX <= x && box.MaxX >= x)
            {
                top = MathF.Max(top, box.MaxY);
            }
        }

        for (var b = 0; b < _cells.Length; b++)
        {
            var layout = _pieces.Boards[b];
            var c = (int)MathF.Floor(x - layout.Left);
            if (c < 0 || c >= layout.Width)
            {
                continue;
            }

            for (var r = layout.Height - 1; r >= 0; r--)
            {
                if (Cell(b, c, r) >= 0)
                {
                    top = MathF.Max(top, layout.Y + r + 1);
                    break;
                }
            }
        }

        return top;
    }

    /// <summary>Whether no tile of any board is moving or dying.</summary>
    public bool AtRest()
    {
        if (_ghosts.Count > 0 || _deathEnd >= Frame || _swap.Active)
        {
            return false;
        }

        foreach (var settled in _settled)
        {
            foreach (var f in settled)
            {
                if (f > Frame)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A key of everything that decides the future: the cells, the frame, the runner, the puzzle's timers and what is on its way.</summary>
    public ulong Key()
    {
        var h = 14695981039346656037UL;
        foreach (var cells in _cells)
        {
            foreach (var c in cells)
            {
                h = (h ^ (byte)c) * 1099511628211UL;
            }
        }

        h = Mix(h, Frame);
        h = Mix(h, BitConverter.SingleToInt32Bits(RunnerX));
        h = Mix(h, BitConverter.SingleToInt32Bits(RunnerY));
        h = Mix(h, BitConverter.SingleToInt32Bits(RunnerFall));
        h = Mix(h, Math.Max(_busyThrough - Frame, -1));
        h = Mix(h, Math.Max(_deathEnd - Frame, -1));
        h = Mix(h, _pending is Move pending ? pending.GetHashCode() : 0);
        h = Mix(h, _swap.Active ? HashCode.Combine(_swap.Move, _swap.Start - Frame, _swap.Back) : 0);
        for (var b = 0; b < _cells.Length; b++)
        {
            foreach (var f in _settled[b])
            {
                h = Mix(h, Math.Max(f - Frame, 0));
            }

            // Tiles still sliding hold the runner up, or not, by where they came from.
            var since = Frame - _collapseStart[b];
            if (since <= _collapseFrames)
            {
                h = Mix(h, since);
                foreach (var from in _fromRow[b])
                {
                    h = (h ^ (byte)from) * 1099511628211UL;
                }
            }
        }

        foreach (var g in _ghosts)
        {
            h = Mix(h, HashCode.Combine(g.X, GhostY(g, Frame), g.Until - Frame));
        }

        return h;

        static ulong Mix(ulong h, long v) => (h ^ (ulong)v) * 1099511628211UL;
    }

    /// <summary>Plays one frame: the puzzle's update, the shredders and the runner, the animations, then the contacts.</summary>
    public void Step()
    {
        if (Outcome != Outcome.Playing)
        {
            return;
        }

        var frame = Frame + 1;
        Frame = frame;
        if (_pending is Move move)
        {
            _pending = null;
            StartSwap(move, frame);
        }

        var dt = FrameTime;
        if (IsGameOn)
        {
            for (var i = 0; i < _shredders.Length; i++)
            {
                _shredders[i] += _pieces.ShredderSpeeds[i] * dt;
            }
        }

        UpdateRunner(frame, dt);

        // The animations of this frame.
        if (_swap.Active && frame == _swap.Start + _swapFrames - 1 && !_swap.Back)
        {
            ResolveSwap(frame);
        }
        else if (_swap.Active && frame >= _swap.Start + (2 * _swapFrames) - 1)
        {
            _swap = default;
        }

        if (_deathEnd == frame)
        {
            Collapse(_swap.Board, frame);
            _swap = default;
        }

        // Dying tiles whose last frame this was are gone (a loop, as a predicate would capture the frame every frame).
        for (var i = _ghosts.Count - 1; i >= 0; i--)
        {
            if (_ghosts[i].Until <= frame)
            {
                _ghosts.RemoveAt(i);
                _version++;
            }
        }

        // The contacts of this frame.
        Drills(frame);
        Contacts();
    }

    private void StartSwap(Move move, int frame)
    {
        SwapCells(move);
        _version++;
        _swap = new Swap(true, move, frame, false);
        _busyThrough = int.MaxValue / 2;
    }

    private void ResolveSwap(int frame)
    {
        var move = _swap.Move;
        var board = move.Board;
        var h = _pieces.Boards[board].Height;
        var dying = new List<int>(8);
        CollectSwapLines(move, dying);
        var settled = _settled[board];
        if (dying.Count == 0)
        {
            SwapCells(move);
            _version++;
            _swap = _swap with { Back = true };
            _busyThrough = frame + _swapFrames;
            var a = (move.Column * h) + move.Row;
            var b = (move.ToColumn * h) + move.ToRow;
            settled[a] = Math.Max(settled[a], frame + _swapFrames + 1);
            settled[b] = Math.Max(settled[b], frame + _swapFrames + 1);
            return;
        }

        var layout = _pieces.Boards[board];
        foreach (var cell in dying)
        {
            if (_cells[board][cell] < 0)
            {
                continue;
            }

            _cells[board][cell] = -1;
            var (cx, cy) = layout.CellCentre(cell / h, cell % h);
            _ghosts.Add(new Ghost(cx, cy, frame + _deathFrames));
        }

        _version++;
        _deathEnd = frame + _deathFrames;
        // The swapped pair stays the puzzle's until the deaths end, dying or not.
        var from = (move.Column * h) + move.Row;
        var to = (move.ToColumn * h) + move.ToRow;
        settled[from] = Math.Max(settled[from], _deathEnd + 1);
        settled[to] = Math.Max(settled[to], _deathEnd + 1);
    }

    /// <summary>Closes up every column of the board holding fewer tiles than the board is tall.</summary>
    private void Collapse(int board, int frame)
    {
        _deathEnd = int.MinValue / 2;
        var layout = _pieces.Boards[board];
        var h = layout.Height;
        var cells = _cells[board];
        var from = _fromRow[board];
        var settled = _settled[board];
        Array.Fill(from, (sbyte)-1);
        var any = false;
        var moved = 0UL;
        for (var c = 0; c < layout.Width; c++)
        {
            var count = 0;
            for (var r = 0; r < h; r++)
            {
                count += cells[(c * h) + r] >= 0 ? 1 : 0;
            }

            if (count >= h)
            {
                continue;
            }

            // Each tile takes its own settling with it; only a tile that changes cell slides. A cell left empty keeps
            // its own: a swapped tile that died there is the puzzle's until the deaths end, as in the game.
            var i = 0;
            for (var r = 0; r < h; r++)
            {
                var t = cells[(c * h) + r];
                var rest = settled[(c * h) + r];
                cells[(c * h) + r] = -1;
                if (t < 0)
                {
                    continue;
                }

                cells[(c * h) + i] = t;
                from[(c * h) + i] = (sbyte)r;
                settled[(c * h) + i] = r != i ? Math.Max(rest, frame + _collapseFrames + 1) : rest;
                if (r != i)
                {
                    any = true;
                    moved |= c < 64 ? 1UL << c : ulong.MaxValue;
                }

                i++;
            }
        }

        _collapseStart[board] = frame;
        _moved[board] = moved;
        _version++;
        // An empty collapse ends at the next tween update, which frees the puzzle at once.
        _busyThrough = any ? frame + _collapseBusyFrames : frame + 1;
    }

    private void SwapCells(Move move)
    {
        var h = _pieces.Boards[move.Board].Height;
        var cells = _cells[move.Board];
        var a = (move.Column * h) + move.Row;
        var b = (move.ToColumn * h) + move.ToRow;
        (cells[a], cells[b]) = (cells[b], cells[a]);
    }

    /// <summary>The tiles of the four lines of a swap just made, in the game's order, added to <paramref name="into"/>.</summary>
    private void CollectSwapLines(Move move, List<int> into)
    {
        // The dragged tile stands on the other cell now: its lines first, then the other tile's.
        CollectLine(move.Board, move.ToColumn, move.ToRow, true, into);
        CollectLine(move.Board, move.ToColumn, move.ToRow, false, into);
        CollectLine(move.Board, move.Column, move.Row, true, into);
        CollectLine(move.Board, move.Column, move.Row, false, into);
    }

    /// <summary>The tiles of the line through the cell, as the game's line search finds them, added to <paramref name="into"/>.</summary>
    private void CollectLine(int board, int column, int row, bool horizontal, List<int> into)
    {
        var h = _pieces.Boards[board].Height;
        var count = LineLength(board, column, row, horizontal, out var startColumn, out var startRow, out var first);
        var (dc, dr) = horizontal ? (1, 0) : (0, 1);
        for (var k = first; count > 0; k++)
        {
            var c = startColumn + (dc * k);
            var r = startRow + (dr * k);
            if (Cell(board, c, r) >= 0)
            {
                into.Add((c * h) + r);
                count--;
            }
        }
    }

    private int LineLength(int board, int column, int row, bool horizontal) => LineLength(board, column, row, horizontal, out _, out _, out _);

    /// <summary>
    /// The run of the tile's type through the cell: walk back over live tiles of its type, then along the row or
    /// column from there over as many cells as the board is wide or tall, stopping at a gap or another type.
    /// Fewer than three is no line (0).
    /// </summary>
    private int LineLength(int board, int column, int row, bool horizontal, out int startColumn, out int startRow, out int first)
    {
        var layout = _pieces.Boards[board];
        var type = Cell(board, column, row);
        startColumn = column;
        startRow = row;
        first = 0;
        if (type < 0)
        {
            return 0;
        }

        var (dc, dr) = horizontal ? (1, 0) : (0, 1);
        while (Inside(layout, startColumn - dc, startRow - dr) && Cell(board, startColumn - dc, startRow - dr) == type)
        {
            startColumn -= dc;
            startRow -= dr;
        }

        var reach = horizontal ? layout.Width : layout.Height;
        var count = 0;
        var previous = -1;
        for (var k = 0; k <= reach; k++)
        {
            var c = startColumn + (dc * k);
            var r = startRow + (dr * k);
            if (!Inside(layout, c, r))
            {
                break;
            }

            var t = Cell(board, c, r);
            if (t < 0)
            {
                continue;
            }

            if ((previous >= 0 && k - previous > 1) || t != type)
            {
                break;
            }

            if (previous < 0)
            {
                first = k;
            }

            count++;
            previous = k;
        }

        return count >= 3 ? count : 0;
    }

    private static bool Inside(PuzzleBoard layout, int c, int r) => c >= 0 && c < layout.Width && r >= 0 && r < layout.Height;

    private void UpdateRunner(int frame, float dt)
    {
        var waits = !IsGameOn || frame <= _busyThrough;
        if (_stillVersion == _version && (_stillBlocked || waits) && !Sliding(frame - 1))
        {
            // It stands where it stood: only what comes to it (a shredder) can touch it.
            _legs.Clear();
            _legs.Add(new Box(RunnerX, RunnerY, RunnerX, RunnerY));
            return;
        }

        GatherSolids(frame - 1);
        var blocked = RunnerMotion.RayRight(_solids, RunnerX, RunnerY + RunnerBody.BlockHeight, RunnerBody.BlockReach);
        var grounded = RunnerMotion.TouchesCircle(_solids, RunnerX, RunnerY, RunnerBody.GroundProbeRadius);
        var fall = RunnerFall;
        RunnerFall = grounded ? RunnerBody.GroundedFall : RunnerFall + (RunnerBody.Gravity * dt);
        var step = RunnerBody.MoveSpeed * dt;
        if (blocked || waits)
        {
            step = 0f;
        }

        var (x, y) = RunnerMotion.Move(_solids, RunnerX, RunnerY, step, RunnerFall * dt, _legs);
        _stillVersion = x == RunnerX && y == RunnerY && fall == RunnerFall && step == 0f ? _version : -1;
        _stillBlocked = blocked;
        (RunnerX, RunnerY) = (x, y);
    }

    /// <summary>Whether a board's tiles are sliding at the end of the frame (the runner may stand on them).</summary>
    private bool Sliding(int frame)
    {
        // A swapped pair moves, and overshoots, until its swap (or its swap back) ends, in that frame too.
        if (_swap.Active && frame - _swap.Start + 1 <= (_swap.Back ? 2 : 1) * _swapFrames)
        {
            var layout = _pieces.Boards[_swap.Board];
            var x0 = layout.X + Math.Min(_swap.Move.Column, _swap.Move.ToColumn);
            var x1 = layout.X + Math.Max(_swap.Move.Column, _swap.Move.ToColumn);
            if (x1 + TileHalf >= RunnerX - 1f && x0 - TileHalf <= RunnerX + 1f)
            {
                return true;
            }
        }

        // A swap back is put away in the frame it ends, and its tiles still moved in that frame: its columns come
        // to rest only at the end of it.
        for (var b = 0; b < _settled.Length; b++)
        {
            var layout = _pieces.Boards[b];
            for (var cell = 0; cell < _settled[b].Length; cell++)
            {
                var x = layout.X + (cell / layout.Height);
                if (frame < _settled[b][cell] && x + TileHalf >= RunnerX - 1f && x - TileHalf <= RunnerX + 1f)
                {
                    return true;
                }
            }
        }

        for (var b = 0; b < _collapseStart.Length; b++)
        {
            if (frame - _collapseStart[b] > _collapseFrames || _moved[b] == 0)
            {
                continue;
            }

            // Only tiles that change cell near the runner can change what it stands on or walks into.
            var layout = _pieces.Boards[b];
            for (var c = 0; c < layout.Width; c++)
            {
                var x = layout.X + c;
                if ((_moved[b] & (1UL << c)) != 0 && x + TileHalf >= RunnerX - 1f && x - TileHalf <= RunnerX + 1f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The solid boxes near the runner as they stand at the end of <paramref name="frame"/>.</summary>
    private void GatherSolids(int frame)
    {
        _solids.Clear();

        // The runner's box is 0.6 wide and its probe reaches 0.5 ahead: nothing beyond a unit either side counts.
        var left = RunnerX - 1f;
        var right = RunnerX + 1f;
        foreach (var box in _pieces.Solids)
        {
            if (box.MaxX >= left && box.MinX <= right)
            {
                _solids.Add(box);
            }
        }

        for (var b = 0; b < _cells.Length; b++)
        {
            var layout = _pieces.Boards[b];
            if (layout.Right < left || layout.Left > right)
            {
                continue;
            }

            for (var c = 0; c < layout.Width; c++)
            {
                var cx = layout.X + c;
                // A swapped tile is on its way from its neighbour's cell, which may be nearer the runner.
                var swapped = _swap.Active && _swap.Board == b && (c == _swap.Move.Column || c == _swap.Move.ToColumn);
                if (!swapped && (cx + TileHalf < left || cx - TileHalf > right))
                {
                    continue;
                }

                for (var r = 0; r < layout.Height; r++)
                {
                    if (Cell(b, c, r) >= 0)
                    {
                        // A swapped tile overshoots its cell on the way and lifts a runner standing against it.
                        var (tx, ty) = TileCentre(b, c, r, frame);
                        _solids.Add(new Box(tx - TileHalf, ty - TileHalf, tx + TileHalf, ty + TileHalf));
                    }
                }
            }
        }

        foreach (var g in _ghosts)
        {
            if (g.X + TileHalf >= left && g.X - TileHalf <= right)
            {
                var y = GhostY(g, frame);
                _solids.Add(new Box(g.X - TileHalf, y - TileHalf, g.X + TileHalf, y + TileHalf));
            }
        }
    }

    /// <summary>Where the tile of a cell stands at the end of a frame: sliding down while its column collapses.</summary>
    private float RowAt(int board, int column, int row, int frame)
    {
        var from = _fromRow[board][(column * _pieces.Boards[board].Height) + row];
        var since = frame - _collapseStart[board];
        if (from < 0 || from == row || since >= _collapseFrames)
        {
            return row;
        }

        if (since <= 0)
        {
            return from;
        }

        var t = EaseFunctions.Evaluate(PuzzleTimings.CollapseEase, (float)since / _collapseFrames);
        return from + ((row - from) * t);
    }

    /// <summary>Drills kill every live tile whose box they touch.</summary>
    private void Drills(int frame)
    {
        if (_pieces.Drills.Length == 0)
        {
            return;
        }

        for (var b = 0; b < _cells.Length; b++)
        {
            var layout = _pieces.Boards[b];
            for (var c = 0; c < layout.Width; c++)
            {
                for (var r = 0; r < layout.Height; r++)
                {
                    if (Cell(b, c, r) < 0)
                    {
                        continue;
                    }

                    var (cx, cy) = TileCentre(b, c, r, frame);
                    var box = Box.Centred(cx, cy, LevelShapes.TileBodySize, LevelShapes.TileBodySize);
                    foreach (var (dx, dy, radius) in _pieces.Drills)
                    {
                        if (box.DistanceSquared(dx, dy, dx, dy) <= radius * radius)
                        {
                            var cell = (c * layout.Height) + r;
                            _cells[b][cell] = -1;
                            // Eaten on its way down, it goes on sliding with its column while it dies, and is gone
                            // when its death ends, wherever its slide would have ended.
                            _ghosts.Add(new Ghost(cx, cy, frame + _deathFrames, b, cell));
                            _settled[b][cell] = Math.Min(_settled[b][cell], frame + _deathFrames + 1);
                            _version++;
                            break;
                        }
                    }
                }
            }
        }
    }

    /// <summary>The centre of the tile of a cell at the end of a frame, through its swap or its collapse.</summary>
    private (float X, float Y) TileCentre(int board, int column, int row, int frame)
    {
        var layout = _pieces.Boards[board];
        var (x, y) = layout.CellCentre(column, RowAt(board, column, row, frame));
        if (!_swap.Active || _swap.Move.Board != board)
        {
            return (x, y);
        }

        var m = _swap.Move;
        var isFrom = column == m.Column && row == m.Row;
        var isTo = column == m.ToColumn && row == m.ToRow;
        if (!isFrom && !isTo)
        {
            return (x, y);
        }

        // The tile on this cell is on its way from the other cell (and, on a swap back, back again).
        var k = frame - _swap.Start + 1;
        var t = k <= _swapFrames ? (float)k / _swapFrames : _swap.Back ? (float)(k - _swapFrames) / _swapFrames : 1f;
        if (t >= 1f)
        {
            return (x, y);
        }

        var (ox, oy) = isFrom ? layout.CellCentre(m.ToColumn, m.ToRow) : layout.CellCentre(m.Column, m.Row);
        var p = EaseFunctions.Evaluate(PuzzleTimings.SwapEase, t);
        return (ox + ((x - ox) * p), oy + ((y - oy) * p));
    }

    /// <summary>The runner's capsule, swept along each leg of this frame's move, against the deadly pieces and the goal.</summary>
    private void Contacts()
    {
        if (!IsGameOn)
        {
            return;
        }

        var hit = false;
        var goal = false;
        foreach (var leg in _legs)
        {
            hit |= Touches(leg, out var reached);
            goal |= reached;
        }

        if (hit)
        {
            End(Outcome.Lost);
        }
        else if (goal)
        {
            End(Outcome.Won);
        }
    }

    /// <summary>Whether the capsule swept along the feet's leg touches a deadly piece; <paramref name="goal"/>, the goal.</summary>
    private bool Touches(in Box leg, out bool goal)
    {
        const float r = RunnerBody.Radius;
        var coreBottom = leg.MinY + r;
        var coreTop = leg.MaxY + RunnerBody.Height - r;
        var left = leg.MinX;
        var right = leg.MaxX;
        var r2 = r * r;

        var hit = _pieces.Abyss.DistanceSquared(left, coreBottom, right, coreTop) <= r2;
        foreach (var spikes in _pieces.Spikes)
        {
            hit |= spikes.DistanceSquared(left, coreBottom, right, coreTop) <= r2;
        }

        foreach (var (dx, dy, radius) in _pieces.Drills)
        {
            var reach = r + radius;
            hit |= new Box(left, coreBottom, right, coreTop).DistanceSquared(dx, dy, dx, dy) <= reach * reach;
        }

        foreach (var centre in _shredders)
        {
            hit |= Box.Centred(centre, LevelShapes.ShredderCentreY, LevelShapes.ShredderWidth, LevelShapes.ShredderHeight).DistanceSquared(left, coreBottom, right, coreTop) <= r2;
        }

        goal = _pieces.Goal.DistanceSquared(left, coreBottom, right, coreTop) <= r2;
        return hit;
    }

    private void End(Outcome outcome)
    {
        Outcome = outcome;
        IsGameOn = false;
    }

    private static int FramesOf(float seconds) => (int)MathF.Ceiling((seconds / FrameTime) - 1e-3f);

    /// <summary>The level's fixed pieces as boxes, made once and shared by every copy of a state.</summary>
    private sealed class Pieces
    {
        public Pieces(PuzzleLevel level)
        {
            Boards = [.. level.Boards];
            Solids = [.. level.Ground.Select(g => new Box(g.From, -LevelShapes.GroundDepth, g.To, 0f)), .. level.Rocks.Select(r => new Box(r.X, r.Y, r.X + r.Width, r.Y + r.Height))];
            Spikes = [.. level.Spikes.Select(r => new Box(r.X, r.Y, r.X + r.Width, r.Y + r.Height))];
            Drills = [.. level.Drills];
            ShredderSpeeds = [.. level.Shredders.Select(s => s.Speed)];
            var from = level.Ground.Select(g => g.From).Append(level.RunnerX).Min();
            var to = level.Ground.Select(g => g.To).Append(level.GoalX).Max();
            var (abyss, size) = LevelShapes.Abyss(from, to);
            Abyss = Box.Centred(abyss.X, abyss.Y, size.X, size.Y);
            var goal = LevelShapes.GoalCentre(level.GoalX);
            Goal = Box.Centred(goal.X, goal.Y, LevelShapes.GoalWidth, LevelShapes.GoalHeight);
        }

        public PuzzleBoard[] Boards { get; }

        /// <summary>Ground and rocks.</summary>
        public Box[] Solids { get; }

        public Box[] Spikes { get; }

        public (float X, float Y, float Radius)[] Drills { get; }

        public float[] ShredderSpeeds { get; }

        public Box Abyss { get; }

        public Box Goal { get; }
    }

    /// <summary>A dying tile's body, solid for the runner until the last frame whose update sees it.</summary>
    private readonly record struct Ghost(float X, float Y, int Until, int Board = -1, int Cell = -1);

    /// <summary>Where a dying tile's body stands at the end of a frame: where it died, or for a tile a drill ate, on down its column's collapse.</summary>
    private float GhostY(in Ghost g, int frame)
    {
        if (g.Board < 0)
        {
            return g.Y;
        }

        var h = _pieces.Boards[g.Board].Height;
        return _pieces.Boards[g.Board].CellCentre(0, RowAt(g.Board, g.Cell / h, g.Cell % h, frame)).Y;
    }

    private readonly record struct Swap(bool Active, Move Move, int Start, bool Back)
    {
        public int Board => Move.Board;
    }
}
