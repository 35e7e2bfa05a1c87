using Engine.Hosting;
using Engine.Scenes;
using Kestrel.Core;
using Tarn.Model;

namespace Tarn.Core;

/// <summary>
/// Pays what a won game earned the moment the state changes to a win, inside the win's save: the stars
/// (<see cref="EarningRules.Stars"/> against the level's least moves, proved when the level spawns), the
/// experience for them, and the level's records. So a kill keeps the whole win or none of it.
/// </summary>
public class WinEarnings : Component
{
    /// <summary>How long a win waits for a proof of the least moves still running (it takes milliseconds).</summary>
    public float proofWaitSeconds = 2f;

    private GameManager? _gameManager;
    private LevelScorer? _scorer;
    private PuzzleLevel? _puzzle;

    public static WinEarnings? Instance
    {
        get => EngineHost.Current?.GetSingleton<WinEarnings>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    /// <summary>What the last win of this level earned; null until a win, and again from the next start.</summary>
    public WinRecord? LastWin { get; private set; }

    public event Action<WinRecord>? OnWinEarned;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged += OnStateChanged;
        }
    }

    protected override void Start()
    {
        _scorer = GetComponent<LevelScorer>();
        _puzzle = LevelManager.Instance?.CurrentLevel?.GetComponent<LevelInfo>()?.puzzle;
        if (_puzzle is not null)
        {
            LeastMoves.Prove(_puzzle);
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnStateChanged -= OnStateChanged;
        }

        // A level torn down before its proof ended lets the worker go; it is proved again when it next spawns.
        if (_puzzle is not null)
        {
            LeastMoves.Abandon(_puzzle);
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private void OnStateChanged(BaseGameState oldState, BaseGameState newState)
    {
        if (newState == BaseGameState.InGame)
        {
            LastWin = null;
        }
        else if (newState == BaseGameState.Win && oldState == BaseGameState.InGame && _gameManager is { } gm)
        {
            LastWin = Earn(gm);
            OnWinEarned?.Invoke(LastWin);
        }
    }

    private WinRecord Earn(GameManager gm)
    {
        // The level numbers still tell the level just won: they advance after everything that follows the win.
        var levels = gm.LevelsManager;
        var content = LevelManager.Instance;
        // The level spawned: the one the level numbers tell, or where they outgrew the levels, the one played instead.
        var level = content is { LevelNumber: > 0 } ? content.LevelNumber : levels.PlayingLevelIndex;
        var count = content?.LevelCount ?? 0;
        var moves = _scorer?.Moves ?? 0;
        var least = _puzzle is null ? null : LeastMoves.Of(_puzzle, TimeSpan.FromSeconds(proofWaitSeconds));
        var stars = EarningRules.Stars(moves, least);
        gm.CurrentGame.AddStar(stars);

        var player = gm.CurrentLevel;
        var (levelBefore, ratioBefore) = (player.Level, player.GetXpRatio());
        var xp = EarningRules.Xp(stars);
        player.AddXp(xp);

        var score = gm.ScoreManager.CurrentScore;
        var reached = levels.IsReplay ? LevelRecords.Reached(levels) : Math.Max(LevelRecords.Reached(levels), Math.Min(level + 1, Math.Max(count, 1)));
        var bestBefore = LevelRecords.Keep(level, score, stars, reached);
        return new WinRecord
        {
            Level = level,
            LevelName = content?.LevelName(level) ?? string.Empty,
            IsReplay = levels.IsReplay,
            ShownNumber = levels.IsReplay ? level : levels.CurrentLevelContinuesIndex,
            LevelPrefix = levels.levelPrefix,
            Score = score,
            Best = Math.Max(score, bestBefore),
            IsNewBest = score > bestBefore,
            Stars = stars,
            Moves = moves,
            LeastMoves = least,
            Xp = xp,
            PlayerLevelBefore = levelBefore,
            XpRatioBefore = ratioBefore,
            PlayerLevel = player.Level,
            XpRatio = player.GetXpRatio(),
            CampaignComplete = !levels.IsReplay && level == count,
            TotalStars = LevelRecords.TotalStars(count),
            MaxTotalStars = count * EarningRules.MaxStars,
        };
    }
}
