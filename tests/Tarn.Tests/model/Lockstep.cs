using System.Globalization;
using System.Text;
using Engine.Random;
using Kestrel.Core;
using Tarn.Content.Levels;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Model;

/// <summary>
/// One level played side by side by the real game (headless, fixed step, moves made as pointer drags) and by its
/// model, frame for frame, the same moves swapped in the same frames. Every frame the two must agree on whether
/// the game is on, whether the puzzle is busy and where the runner stands; whenever both boards are at rest, on
/// every cell; at the end, on the outcome and its frame. The first disagreement is kept with what replays it.
/// </summary>
public sealed class Lockstep
{
    /// <summary>How long a level is played at most: 40 s of play.</summary>
    public const int MaxFrames = 40 * 60;

    /// <summary>
    /// Frames by which the end of the level may differ. None: the model plays the game's own frames, timings and
    /// contacts, so a level that ends a frame early or late in it is a fault of the model.
    /// </summary>
    public const int EndTolerance = 0;

    /// <summary>
    /// How far apart the two runners may stand: the game moves its capsule's centre and the model the feet, so the
    /// same moves round in other places.
    /// </summary>
    public const float RunnerTolerance = 1e-3f;

    private const int StillFrames = 3;
    private const int TraceLength = 8;

    private static readonly Direction[] _directions = [Direction.Left, Direction.Right, Direction.Up, Direction.Down];

    private readonly string _label;
    private readonly string _json;
    private PuzzleState _model;
    private readonly GameHarness _game;
    private readonly int _boards;
    private readonly bool _hasShredders;
    private readonly List<string> _moves = new();
    private readonly Trace[] _trace = new Trace[TraceLength];
    private readonly List<Grid> _grids = new();
    private readonly List<Tile> _tiles = new();
    private PlayerCharacter? _runner;
    private PlayerController? _puzzle;
    private int _frame;
    private int? _gameEnd;
    private int? _modelEnd;
    private bool _cellsDirty = true;
    private bool _busyBefore;
    private bool _restBefore = true;
    private int _swapFrame = -1;
    private int _undoMove;
    private Action? _undone;
    private string? _beforeUndoMove;
    private PuzzleState? _beforeUndoSnapshot;

    private Lockstep(string label, string json, LevelFile file, GameHarness game)
    {
        _label = label;
        _json = json;
        _game = game;
        _model = new PuzzleState(file.ToPuzzle());
        _boards = file.Boards.Count;
        _hasShredders = file.Shredders.Count > 0;
    }

    /// <summary>Why the game and the model disagree, with the level, the moves and their frames; null when they agree.</summary>
    public string? Failure { get; private set; }

    /// <summary>The outcome both reached (<see cref="Outcome.Playing"/> when the level was still on at the end).</summary>
    public Outcome Outcome { get; private set; }

    public int MovesMade { get; private set; }

    public int Frames => _frame;

    /// <summary>Undos made: the game's level put back as it stood before a move, and the model started afresh from it.</summary>
    public int Undos { get; private set; }

    /// <summary>
    /// Plays the level in both until it ends in both, 40 s of play pass, or nothing can change any more (the
    /// runner stands still at rest with no move left to make and no shredder coming). <paramref name="next"/> is
    /// asked, every frame that no move waits while the game is on, for the next move and the first frame its
    /// swap may be made in; the move is then made in the first frame the model allows from then on.
    /// </summary>
    /// <param name="label">Names the level and the moves' seed in a failure.</param>
    public static Lockstep Run(string label, string json, Func<PuzzleState, (Move Move, int NotBefore)?> next) => Run(label, json, next, 0, null);

    /// <summary>
    /// As <see cref="Run(string, string, Func{PuzzleState, ValueTuple{Move, int}?})"/>, and once move number
    /// <paramref name="undoMove"/> (counted from 1) has been made and the level has come to rest, that move is
    /// undone as the undo button does. Then the game's level must be exactly as it stood just before the move's
    /// swap (see <see cref="LevelFingerprint"/>), and from there on the game must agree, frame for frame, with a
    /// model started from a snapshot of it. <paramref name="undone"/> then tells the moves' source (which may
    /// already have handed out the move after) to go back to the undone one.
    /// </summary>
    public static Lockstep Run(string label, string json, Func<PuzzleState, (Move Move, int NotBefore)?> next, int undoMove, Action? undone)
    {
        ArgumentNullException.ThrowIfNull(next);
        var file = LevelFileReader.Read(label, json);
        using var game = new GameHarness([json]);
        var run = new Lockstep(label, json, file, game) { _undoMove = undoMove, _undone = undone };
        run.Play(next);
        return run;
    }

    /// <summary>A level's solution: its moves in order, each as soon as the model allows (and not before its time).</summary>
    public static Func<PuzzleState, (Move Move, int NotBefore)?> Solution(IReadOnlyList<TimedMove> moves)
    {
        ArgumentNullException.ThrowIfNull(moves);
        var i = 0;
        return _ =>
        {
            if (i >= moves.Count)
            {
                return null;
            }

            var timed = moves[i++];
            // A move held until a time of play has its press at that time at the earliest, its swap a frame later.
            var notBefore = timed.At is float at ? (int)MathF.Ceiling(at / PuzzleState.FrameTime) + 1 : 0;
            return (timed.Move, notBefore);
        };
    }

    /// <summary>
    /// A seeded run of one to six moves: once the puzzle is free, a move that makes a line (now and then one that
    /// does not and swaps back), mostly made as soon as possible, sometimes after a wait of up to 1.5 s.
    /// </summary>
    public static Func<PuzzleState, (Move Move, int NotBefore)?> RandomMoves(ulong seed)
    {
        var rng = new RandomSource(seed);
        var budget = rng.Range(1, 7);
        var lines = new List<Move>();
        var others = new List<Move>();
        return model =>
        {
            if (budget == 0)
            {
                return null;
            }

            lines.Clear();
            others.Clear();
            var free = false;
            var boards = model.Level.Boards;
            for (var b = 0; b < boards.Count; b++)
            {
                for (var c = 0; c < boards[b].Width; c++)
                {
                    for (var r = 0; r < boards[b].Height; r++)
                    {
                        foreach (var direction in _directions)
                        {
                            var move = new Move(b, c, r, direction);
                            if (model.EarliestFrame(move) is int at)
                            {
                                free |= at <= model.Frame + 2;
                                (model.MakesLine(move) ? lines : others).Add(move);
                            }
                        }
                    }
                }
            }

            // Moves are picked on the cells as they will be once the puzzle is free, not in the middle of a swap.
            if (!free)
            {
                return null;
            }

            var pool = lines.Count > 0 && (others.Count == 0 || rng.Value < 0.85f) ? lines : others;
            if (pool.Count == 0)
            {
                return null;
            }

            budget--;
            var chosen = pool[rng.Range(0, pool.Count)];
            var wait = rng.Value < 0.3f ? rng.Range(1, 90) : 0;
            return (chosen, model.EarliestFrame(chosen)!.Value + wait);
        };
    }

    private const int StartMenuFrames = 60;

    private void Play(Func<PuzzleState, (Move Move, int NotBefore)?> next)
    {
        // A second on the start menu, as a player takes to press PLAY; then the game is at play frame 1, and the
        // model is put there too.
        _game.Boot();
        _game.Step(StartMenuFrames);
        _game.Game.StartGame();
        _game.Step();
        _model.Step();

        // The moves go on after a level is lost, where its question dialog would take the presses meant for cells.
        var watch = Engine.Scenes.GameObject.FindFirstObjectOfType<WayWatch>();
        if (watch is not null)
        {
            watch.Enabled = false;
        }

        // The level's pieces are found once, not every frame: the search walks the whole scene.
        _runner = _game.Runner;
        _puzzle = _game.Puzzle;
        for (var b = 0; b < _boards; b++)
        {
            _grids.Add(_game.Board(b));
            _tiles.AddRange(_grids[b].GameObject.GetComponentsInChildren<Tile>());
        }

        _frame = 1;
        Check();
        (Move Move, int NotBefore)? waiting = null;
        var still = 0;
        while (Failure is null && !Ended() && _frame < MaxFrames)
        {
            if (Undos == 0 && _undoMove > 0 && MovesMade == _undoMove && _model.IsGameOn)
            {
                // No further move until the move to undo has come to rest and is undone.
                if (AtRestForUndo())
                {
                    Undo();
                    waiting = null;
                    still = 0;
                }
                else
                {
                    StepBoth();
                }

                continue;
            }

            if (waiting is null && _model.IsGameOn)
            {
                waiting = next(_model);
            }

            if (waiting is { } due)
            {
                // A cell of the move may be empty for a while (its tile dying, one above still to fall): only an
                // empty cell at rest, or the end of the level, is for good.
                var idle = _model.AtRest() && !_model.IsAnimating;
                if (_model.EarliestFrame(due.Move) is not int at)
                {
                    if (!idle && _model.IsGameOn)
                    {
                        StepBoth();
                        continue;
                    }

                    _moves.Add($"{due.Move}: not made, the level ended or a cell emptied (frame {_frame})");
                    waiting = null;
                }
                else if (Math.Max(at, due.NotBefore) <= _model.Frame + 2 && (MovesMade + 1 != _undoMove || Undos > 0 || AtRestForUndo()))
                {
                    Drag(due.Move);
                    waiting = null;
                    still = 0;
                    continue;
                }
            }

            var (x, y) = (_model.RunnerX, _model.RunnerY);
            StepBoth();
            still = waiting is null && x == _model.RunnerX && y == _model.RunnerY && _model.AtRest() && !_model.IsAnimating ? still + 1 : 0;
            if (still >= StillFrames && !_hasShredders && _model.IsGameOn && _game.Levels.IsGameOn)
            {
                // Nothing but a move could change the level now, and none is left.
                break;
            }
        }

        Finish();
    }

    /// <summary>Presses the cell, moves onto its neighbour a frame later (the swap's frame) and lets go.</summary>
    private void Drag(Move move)
    {
        var board = _grids[move.Board];
        // Screen points are taken just before each event: the camera follows the runner.
        _game.Pointer.Down(_game.CellOnScreen(board, move.Column, move.Row));
        StepBoth();
        if (Failure is not null)
        {
            return;
        }

        var press = _frame;
        if (MovesMade + 1 == _undoMove && Undos == 0)
        {
            // The level as the swap's frame finds it, before anything of the swap moves. A tile a drill began to eat
            // in the press's frame leaves it not at rest, and such a swap cannot be undone.
            var atRest = GameAtRest() && !_puzzle!.IsAnimating;
            _beforeUndoMove = atRest ? LevelFingerprint.Of(_game) : null;
            _beforeUndoSnapshot = atRest ? WayWatch.Snapshot(_game.Levels, _frame) : null;
        }

        _game.Pointer.Move(_game.CellOnScreen(board, move.ToColumn, move.ToRow));
        _game.Step();
        _frame++;
        var at = _model.EarliestFrame(move);
        if (at == _model.Frame + 1)
        {
            _model.Play(move);
            _swapFrame = _frame;
            MovesMade++;
            _moves.Add($"{move}: pressed {press}, swapped {_frame}");
        }
        else if (at is null)
        {
            _model.Step();
            _moves.Add($"{move}: pressed {press}, not made (the level ended or a cell emptied)");
        }
        else
        {
            Fail($"the model put off the move {move}, pressed in frame {press}, to frame {at}");
            return;
        }

        _game.Pointer.Up(_game.CellOnScreen(board, move.ToColumn, move.ToRow));
        _cellsDirty = true;
        Check();
    }

    private bool AtRestForUndo() =>
        _model.AtRest() && !_model.IsAnimating && _game.Levels.IsGameOn && GameAtRest() && !_puzzle!.IsAnimating;

    /// <summary>Undoes the last move between two frames, as the undo button's click does at the start of a frame.</summary>
    private void Undo()
    {
        var rewind = Engine.Scenes.GameObject.FindFirstObjectOfType<LevelRewind>()!;
        if (_beforeUndoMove is null || _beforeUndoSnapshot is null)
        {
            if (rewind.CanUndo)
            {
                Fail($"move {_undoMove} was made with the level not at rest, and yet an undo is offered");
                return;
            }

            _moves.Add($"no undo of move {_undoMove}: the level was not at rest before it");
            _undoMove = 0;
            return;
        }

        if (!rewind.CanUndo || !rewind.Undo())
        {
            Fail($"the undo of move {_undoMove} is not offered with the level at rest");
            return;
        }

        var after = LevelFingerprint.Of(_game);
        if (after != _beforeUndoMove)
        {
            Fail($"the undo did not put the level back as it stood before move {_undoMove}:\n{LevelFingerprint.Difference(_beforeUndoMove, after)}");
            return;
        }

        if (WayWatch.Snapshot(_game.Levels, _frame) is not { } restored || !Alike(restored, _beforeUndoSnapshot))
        {
            Fail($"the model's snapshot after the undo of move {_undoMove} is not the one before it");
            return;
        }

        // From here the model plays from the level as the undo left it; the game's busy flag and rest are as at rest.
        _model = restored;
        _busyBefore = false;
        _restBefore = true;
        _cellsDirty = true;
        _swapFrame = -1;
        Undos++;
        _moves.Add($"undo of move {_undoMove}: after frame {_frame}");
        _undone?.Invoke();
    }

    /// <summary>Whether two states at rest stand alike: cells, runner and shredders (the frame aside).</summary>
    private static bool Alike(PuzzleState a, PuzzleState b)
    {
        if (a.CellsKey() != b.CellsKey() || a.RunnerX != b.RunnerX || a.RunnerY != b.RunnerY || a.RunnerFall != b.RunnerFall)
        {
            return false;
        }

        for (var i = 0; i < a.Level.Shredders.Count; i++)
        {
            if (a.ShredderX(i) != b.ShredderX(i))
            {
                return false;
            }
        }

        return true;
    }

    private void StepBoth()
    {
        _game.Step();
        _model.Step();
        _frame++;
        Check();
    }

    private bool Ended()
    {
        if (_gameEnd is not null && _modelEnd is not null)
        {
            return true;
        }

        var first = _gameEnd ?? _modelEnd;
        return first is int f && _frame - f > EndTolerance;
    }

    /// <summary>Everything the two must agree on in the frame just played.</summary>
    private void Check()
    {
        if (Failure is not null)
        {
            return;
        }

        var gameOn = _game.Levels.IsGameOn;
        var modelOn = _model.IsGameOn;
        var runner = _runner!.Transform.Position;
        var busy = _puzzle!.IsAnimating;
        // The game's busy flag after a frame is what its runner sees in the next one; the model's flag is the one
        // its runner saw in the frame just played. In a swap's frame the puzzle takes the swap before the runner moves.
        var busySeen = _busyBefore || _frame == _swapFrame;
        _busyBefore = busy;
        _trace[_frame % TraceLength] = new Trace(_frame, gameOn, modelOn, busySeen, _model.IsAnimating, runner.X, runner.Y, _model.RunnerX, _model.RunnerY);
        if (!gameOn)
        {
            _gameEnd ??= _frame;
        }

        if (!modelOn)
        {
            _modelEnd ??= _frame;
        }

        if (!gameOn || !modelOn)
        {
            return;
        }

        if (_model.Frame != _frame)
        {
            Fail($"the model is at frame {_model.Frame}");
            return;
        }

        if (busySeen != _model.IsAnimating)
        {
            Fail($"the runner saw the puzzle {(busySeen ? "busy" : "idle")} in the game and {(_model.IsAnimating ? "busy" : "idle")} in the model");
            return;
        }

        if (MathF.Abs(runner.X - _model.RunnerX) > RunnerTolerance || MathF.Abs(runner.Y - _model.RunnerY) > RunnerTolerance)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"the runner stands at ({runner.X:0.0000}, {runner.Y:0.0000}) in the game and ({_model.RunnerX:0.0000}, {_model.RunnerY:0.0000}) in the model"));
            return;
        }

        // As with the busy flag: the model's boards are at rest in a frame when the game's were after the one before.
        var gameRestNow = GameAtRest();
        var gameRest = _restBefore && _frame != _swapFrame;
        _restBefore = gameRestNow;
        var modelRest = _model.AtRest();
        if (gameRest != modelRest)
        {
            Fail($"the boards are at rest in the {(gameRest ? "game" : "model")} and not in the {(gameRest ? "model" : "game")}");
            return;
        }

        if (gameRest && modelRest && _cellsDirty)
        {
            _cellsDirty = false;
            for (var b = 0; b < _boards; b++)
            {
                if (GameHarness.Cells(_grids[b]) != _model.BoardText(b))
                {
                    Fail($"board {b} at rest differs");
                    return;
                }
            }
        }
    }

    private bool GameAtRest()
    {
        foreach (var tile in _tiles)
        {
            // A dying tile is still there, shrinking, until its death ends and it goes inactive.
            if (tile.GameObject.ActiveInHierarchy && (!tile.IsAlive || tile.IsMoving))
            {
                return false;
            }
        }

        return true;
    }

    private void Finish()
    {
        if (Failure is not null)
        {
            return;
        }

        var endsAgree = (_gameEnd, _modelEnd) switch
        {
            (null, null) => true,
            (int g, int m) => Math.Abs(g - m) <= EndTolerance,
            _ => false,
        };
        if (!endsAgree)
        {
            Fail($"the level ended in frame {Show(_gameEnd)} in the game and in frame {Show(_modelEnd)} in the model");
            return;
        }

        var outcome = Outcome.Playing;
        if (_gameEnd is not null)
        {
            // The game manager takes the level's win or loss half a second after the level's end.
            for (var i = 0; i < 120 && _game.Game.CurrentBaseState == BaseGameState.InGame; i++)
            {
                _game.Step();
            }

            outcome = _game.Game.CurrentBaseState switch
            {
                BaseGameState.Win => Outcome.Won,
                BaseGameState.Lose => Outcome.Lost,
                _ => Outcome.Playing,
            };
        }

        Outcome = outcome;
        if (outcome != _model.Outcome)
        {
            Fail($"the level ended {outcome} in the game and {_model.Outcome} in the model");
        }

        static string Show(int? frame) => frame?.ToString(CultureInfo.InvariantCulture) ?? "(still on)";
    }

    private void Fail(string problem)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{_label}: {problem}, at play frame {_frame}.\n");
        text.Append("Moves (board column row direction), with the frames of the press and of the swap:\n");
        foreach (var m in _moves)
        {
            text.Append("  ").Append(m).Append('\n');
        }

        if (_moves.Count == 0)
        {
            text.Append("  none\n");
        }

        text.Append("Last frames (frame: game on in game/model, busy in game/model, runner in game | model):\n");
        for (var i = 1; i <= TraceLength; i++)
        {
            var t = _trace[(_frame + i) % TraceLength];
            if (t.Frame > 0)
            {
                text.Append("  ").Append(t).Append('\n');
            }
        }

        for (var b = 0; b < _boards; b++)
        {
            text.Append(CultureInfo.InvariantCulture, $"Board {b} in the game:\n{GameHarness.Cells(_grids[b])}\nand in the model:\n{_model.BoardText(b)}\n");
        }

        text.Append("Level file:\n").Append(_json);
        Failure = text.ToString();
    }

    private readonly record struct Trace(int Frame, bool GameOn, bool ModelOn, bool GameBusy, bool ModelBusy, float GameX, float GameY, float ModelX, float ModelY)
    {
        public override string ToString() => string.Create(
            CultureInfo.InvariantCulture,
            $"{Frame}: on {GameOn}/{ModelOn}, busy {GameBusy}/{ModelBusy}, runner ({GameX:0.0000}, {GameY:0.0000}) | ({ModelX:0.0000}, {ModelY:0.0000})");
    }
}
