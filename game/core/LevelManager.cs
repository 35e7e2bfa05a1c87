using System.Collections;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Time;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>
/// Links one game scene to the game manager: spawns the level of the content level number to play, holds
/// <see cref="IsGameOn"/> for the puzzle, the runner and the shredders, and turns the first win or loss of the
/// level into the game manager's win or loss half a second later.
/// </summary>
public class LevelManager : Component
{
    public bool spawnLevel = true;
    public Transform? levelSpawnPoint;
    public List<Template<Level>> levels = new();

    private GameManager? _gameManager;

    public static LevelManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<LevelManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    public bool IsGameOn { get; private set; }

    public Level? CurrentLevel { get; private set; }

    /// <summary>The content level number of the level spawned (from 1); 0 before one is.</summary>
    public int LevelNumber { get; private set; }

    /// <summary>How many content levels there are: the campaign, level 1 to this.</summary>
    public int LevelCount => levels.Count;

    /// <summary>The own name of content level <paramref name="level"/> (from 1); empty for a number it has no level for.</summary>
    public string LevelName(int level) => level >= 1 && level <= levels.Count ? levels[level - 1].Name : string.Empty;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        _gameManager = GameManager.Instance;
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction += OnGameAction;
        }

        // A level loaded while a game is already on (a second load overtaking the first) joins that game: the
        // start was announced before this level existed, and without it the runner would wait forever.
        IsGameOn = _gameManager?.currentGame is { IsGameOn: true };

        if (spawnLevel)
        {
            Spawn();
        }
        else
        {
            CurrentLevel = GameObject.FindFirstObjectOfType<Level>();
        }
    }

    protected override void OnDisable()
    {
        if (_gameManager is not null)
        {
            _gameManager.OnGameAction -= OnGameAction;
        }
    }

    public void Win()
    {
        if (IsGameOn)
        {
            StartRoutine(EndGame(true));
        }
    }

    public void Lose()
    {
        if (IsGameOn)
        {
            StartRoutine(EndGame(false));
        }
    }

    private void Spawn()
    {
        if (levels.Count == 0)
        {
            Log.Error("The level manager has no levels to spawn");
            return;
        }

        var n = _gameManager?.LevelsManager.PlayingLevelIndex ?? 1;
        var index = n - 1;
        if (index < 0 || index >= levels.Count)
        {
            // A progression that outgrew the level list must still give the player a level to play.
            var wrapped = ((index % levels.Count) + levels.Count) % levels.Count;
            Log.Warning($"Content level {n} has no level; level {wrapped + 1} is played instead");
            index = wrapped;
        }

        LevelNumber = index + 1;
        var template = levels[index];
        CurrentLevel = levelSpawnPoint is null
            ? template.Instantiate()
            : template.Instantiate(levelSpawnPoint.Position, levelSpawnPoint.Rotation, levelSpawnPoint);
    }

    private void OnGameAction(GameAction action)
    {
        if (action == GameAction.StartGame)
        {
            IsGameOn = true;
        }
    }

    private IEnumerator EndGame(bool win)
    {
        IsGameOn = false;
        yield return new WaitForSeconds(0.5f);
        var gm = GameManager.Instance;
        if (gm is null)
        {
            yield break;
        }

        if (win)
        {
            gm.Win();
        }
        else
        {
            gm.Lose();
        }
    }
}
