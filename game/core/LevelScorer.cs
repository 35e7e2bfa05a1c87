using Engine.Scenes;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>
/// Turns the lines each swap clears into score (<see cref="EarningRules.Points"/>) and counts the game's moves: the
/// swaps that cleared a line.
/// </summary>
public class LevelScorer : Component
{
    private PlayerController? _puzzle;
    private GameManager? _gameManager;

    /// <summary>Swaps of this game that cleared a line.</summary>
    public int Moves { get; private set; }

    protected override void OnEnable()
    {
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction += OnGameAction;
        }

        Follow();
    }

    // The puzzle may come later in the scene than this object: looked for again once everything is there.
    protected override void Start() => Follow();

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction -= OnGameAction;
        }

        if (_puzzle is not null)
        {
            _puzzle.OnLinesCleared -= OnLinesCleared;
        }
    }

    private void Follow()
    {
        _puzzle ??= GameObject.FindFirstObjectOfType<PlayerController>();
        if (_puzzle is not null)
        {
            _puzzle.OnLinesCleared -= OnLinesCleared;
            _puzzle.OnLinesCleared += OnLinesCleared;
        }
    }

    private void OnGameAction(GameAction action)
    {
        if (action == GameAction.StartGame)
        {
            Moves = 0;
        }
    }

    private void OnLinesCleared(LineClear clear)
    {
        if (_gameManager is not { CurrentGame.IsGameOn: true } gm)
        {
            return;
        }

        Moves++;
        gm.ScoreManager.AddScore(EarningRules.Points(clear));
    }
}
