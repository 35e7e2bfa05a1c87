using Engine.Scenes;
using Kestrel.Core;
using Kestrel.UI;
using Tarn.Model;

namespace Tarn.Core;

/// <summary>
/// Tells the player as soon as a level can no longer be won, and offers to try again at once. Whenever the puzzle
/// comes to rest after a swap, the level as it stands is handed to the solver on a worker; when the solver proves
/// that no line of moves wins any more, the question dialog says so. It never speaks while a win remains, and
/// says nothing before the first swap (every shipped level is proved winnable from its start).
/// </summary>
public class WayWatch : Component
{
    /// <summary>What the player reads when the level is lost before the hazards have ended it.</summary>
    public const string Question = "No way through! Try again?";

    // A shipped level's hardest state takes about a thousand; what the solver cannot decide within this is never
    // called lost, and a watch whose game has gone (its host torn down without a word) lets go soon.
    public SolverOptions solverOptions = new() { MaxStates = 5_000 };

    private LevelManager? _levelManager;
    private PlayerController? _puzzle;
    private int _frame;
    private int _checkedSwaps;
    private CancellationTokenSource? _cancel;
    private int _solvingSwaps;
    private Task<SolveResult>? _solving;
    private bool _told;

    /// <summary>Whether the player has been told that this level is lost.</summary>
    public bool HasTold => _told;

    protected override void Start()
    {
        _levelManager = LevelManager.Instance;
        _puzzle = GameObject.FindFirstObjectOfType<PlayerController>();
    }

    protected override void Update()
    {
        if (_levelManager is not { IsGameOn: true } || _puzzle is null || _told)
        {
            return;
        }

        _frame++;
        if (_solving is { IsCompleted: true } done)
        {
            _solving = null;
            // A swap made while the solver thought makes its answer old news: the next rest asks again.
            if (done.IsCompletedSuccessfully && _solvingSwaps == _puzzle.Swaps && done.Result is { Decided: true, Winnable: false })
            {
                Tell();
                return;
            }
        }

        if (_solving is null && _checkedSwaps != _puzzle.Swaps && !_puzzle.IsAnimating && Snapshot(_levelManager, _frame) is { } state)
        {
            _checkedSwaps = _puzzle.Swaps;
            _solvingSwaps = _puzzle.Swaps;
            _cancel ??= new CancellationTokenSource();
            _solving = PuzzleSolver.SolveAsync(state, solverOptions, _cancel.Token);
        }
    }

    // A level torn down takes its question with it: the worker stops and lets go of what it holds.
    protected override void OnDisable()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _solving = null;
    }

    /// <summary>
    /// Judges the level afresh at its next rest, as if a swap had just been made: after an undo the level stands
    /// where it stood before, and whatever was said of it since (or is still being worked out) no longer holds.
    /// </summary>
    internal void Recheck()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
        _solving = null;
        _checkedSwaps = -1;
        if (_told && UIManager.Instance?.AskManager is { panel: { ActiveSelf: true } panel } ask && ask.questionText?.Value == Question)
        {
            panel.SetActive(false);
        }

        _told = false;
    }

    private void Tell()
    {
        _told = true;
        UIManager.Instance?.AskManager?.Ask(Question, static yes =>
        {
            if (yes)
            {
                GameManager.Instance?.RestartCurrentLevel();
            }
        }, "RETRY", "No");
    }

    /// <summary>
    /// The level as it stands at a frame of play, for the model; null while anything is still moving or the level
    /// has no model.
    /// </summary>
    internal static PuzzleState? Snapshot(LevelManager levels, int frame)
    {
        var level = levels.CurrentLevel;
        var puzzle = level?.GetComponent<LevelInfo>()?.puzzle;
        var runner = level?.GetComponentInChildren<PlayerCharacter>();
        if (level is null || puzzle is null || runner is null || !runner.IsAliveRunner)
        {
            return null;
        }

        var grids = level.GameObject.GetComponentsInChildren<Grid>();
        if (grids.Count != puzzle.Boards.Count)
        {
            return null;
        }

        var cells = new List<sbyte[]>(grids.Count);
        for (var b = 0; b < grids.Count; b++)
        {
            var layout = puzzle.Boards[b];
            var board = new sbyte[layout.Width * layout.Height];
            Array.Fill(board, (sbyte)-1);
            foreach (var tile in grids[b].GameObject.GetComponentsInChildren<Tile>())
            {
                if (!tile.IsAlive)
                {
                    continue;
                }

                if (tile.IsMoving)
                {
                    return null;
                }

                var local = tile.Transform.LocalPosition;
                var c = (int)MathF.Round(local.X);
                var r = (int)MathF.Round(local.Y);
                if (c < 0 || c >= layout.Width || r < 0 || r >= layout.Height)
                {
                    return null;
                }

                board[(c * layout.Height) + r] = (sbyte)tile.TileType;
            }

            cells.Add(board);
        }

        var shredders = level.GameObject.GetComponentsInChildren<Shredder>();
        var centres = new float[shredders.Count];
        for (var i = 0; i < centres.Length; i++)
        {
            centres[i] = shredders[i].Transform.Position.X;
        }

        var feet = runner.Transform.Position;
        return PuzzleState.AtRest(puzzle, frame, cells, feet.X, feet.Y, runner.GravityForce, centres);
    }
}
