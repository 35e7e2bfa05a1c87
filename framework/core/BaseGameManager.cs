using System.Collections;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.Storage;
using Engine.Time;
using Engine.Web;
using Kestrel.CurrencySystem;
using Kestrel.LevelSystem;
using Kestrel.SceneSystem;
using Kestrel.ScoreSystem;
using Kestrel.SettingsSystem;
using Kestrel.ShopSystem;
using Kestrel.SoundSystem;
using Kestrel.UI;

namespace Kestrel.Core;

/// <summary>
/// The spine of the game: the state machine, game actions, pause, the level flow and saving. It survives every
/// scene load together with the managers on its object, and re-creates the UI root after each load.
/// </summary>
public abstract class BaseGameManager : Component
{
    public GameSettings? gameSettings;
    public SceneLoader? sceneLoader;
    public CurrentGame? currentGame;
    public ScoreManager? scoreManager;
    public SettingsValueManager? settingsValueManager;
    public CurrencyManager? currencyManager;
    public SoundManager? soundManager;
    public ShopManager? shopManager;
    public CurrentLevel? currentLevel;
    public LevelsManager? levelsManager;
    public Template<UIManager>? uiManagerTemplate;
    public bool canPause = true;

    /// <summary>A restart starts the new attempt by itself once its cover lifts, instead of waiting on the start menu.</summary>
    public bool startAfterRestart;

    private UIManager? _uiManager;
    private bool _isPaused;
    private bool _restartPending;
    private bool _leavingForLoad;

    public event Action<GameAction>? OnGameAction;

    public event Action<bool>? OnPausedChanged;

    public event Action<BaseGameState, BaseGameState>? OnStateChanged;

    public BaseGameState CurrentBaseState { get; private set; } = BaseGameState.StartMenu;

    /// <summary>True from a restart that will start its new attempt by itself until that attempt starts.</summary>
    public bool IsRestartingIntoPlay => _restartPending;

    /// <summary>True from a restart or next level until its scene has loaded: the interface showing now is on its way out.</summary>
    public bool IsLeavingForLoad => _leavingForLoad;

    public bool DebugMode => gameSettings?.DebugMode ?? false;

    public GameSettings GameSettings => gameSettings!;

    public SceneLoader SceneLoader => sceneLoader!;

    public CurrentGame CurrentGame => currentGame!;

    public ScoreManager ScoreManager => scoreManager!;

    public SettingsValueManager SettingsValueManager => settingsValueManager!;

    public CurrencyManager CurrencyManager => currencyManager!;

    public SoundManager SoundManager => soundManager!;

    public ShopManager ShopManager => shopManager!;

    public CurrentLevel CurrentLevel => currentLevel!;

    public LevelsManager LevelsManager => levelsManager!;

    /// <summary>The UI root; created from its template when there is none or the last one went with its scene.</summary>
    public UIManager UIManager
    {
        get
        {
            if (_uiManager is null || !_uiManager.IsLive)
            {
                _uiManager = uiManagerTemplate!.Instantiate();
            }

            return _uiManager;
        }
    }

    /// <summary>The pause flag; every write raises <see cref="OnPausedChanged"/>, changed or not.</summary>
    public bool IsPaused
    {
        get => _isPaused;
        set
        {
            _isPaused = value;
            OnPausedChanged?.Invoke(value);
        }
    }

    protected virtual void ChangeState(BaseGameState newState)
    {
        var old = CurrentBaseState;
        CurrentBaseState = newState;
        OnStateChanged?.Invoke(old, newState);
    }

    public virtual void Win()
    {
        // The reward is paid while the state changes, after the end-of-game save: one batch makes the advanced
        // level numbers, the reward and the rest of the save a single commit, so a kill keeps all or none.
        using var batch = Prefs.BeginBatch();
        EndGame(true);
        ChangeState(BaseGameState.Win);
        LevelsManager.WinCurrentLevel();
        Save();
    }

    public virtual void Lose()
    {
        EndGame(false);
        ChangeState(BaseGameState.Lose);
    }

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        gameSettings ??= Resources.Load<GameSettings>("GameSettings");
        sceneLoader ??= GameObject.GetComponentInChildren<SceneLoader>(true);
        currentGame ??= GetComponent<CurrentGame>();
        scoreManager ??= GetComponent<ScoreManager>();
        settingsValueManager ??= GetComponent<SettingsValueManager>();
        currencyManager ??= GetComponent<CurrencyManager>();
        soundManager ??= GameObject.GetComponentInChildren<SoundManager>(true);
        shopManager ??= GetComponent<ShopManager>();
        currentLevel ??= GetComponent<CurrentLevel>();
        levelsManager ??= GetComponent<LevelsManager>();

        ChangeState(BaseGameState.StartMenu);
        LevelsManager.Setup();
        CurrentLevel.SetUp();
        ShopManager.Setup();
        SoundManager.Setup();
        CurrencyManager.Setup();
        SettingsValueManager.Setup();
        UIManager.SetUp();
        Log.Info("Awake From GameManager");
    }

    protected override void Start()
    {
    }

    protected override void OnEnable() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => Scenes.SceneLoaded -= OnSceneLoaded;

    protected override void Update()
    {
    }

    protected virtual void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (DebugMode)
        {
            Log.Info("On Scene Loaded");
        }

        _leavingForLoad = false;
        UIManager.SetUp();
    }

    protected virtual void Save()
    {
        using var batch = Prefs.BeginBatch();
        ScoreManager.Save();
        SettingsValueManager.Save();
        CurrencyManager.Save();
        CurrentLevel.Save();
    }

    public virtual void TriggerGameAction(GameAction gameAction)
    {
        if (DebugMode)
        {
            Log.Info($"GameAction <color=green>{gameAction}</color> Triggered");
        }

        OnGameAction?.Invoke(gameAction);
    }

    public void StartGame()
    {
        if (CurrentGame.IsGameOn)
        {
            return;
        }

        ScoreManager.Reset();
        CurrentGame.StartGame();
        TriggerGameAction(GameAction.StartGame);
        ChangeState(BaseGameState.InGame);
    }

    /// <summary>
    /// Ends the game, returns to the start menu and reloads the active scene behind the cover; with
    /// <see cref="startAfterRestart"/> the lighter cover is used and the new attempt starts when it lifts.
    /// </summary>
    public void RestartCurrentLevel()
    {
        // Raised before the state changes, so the menus know not to open the start menu for this restart.
        _restartPending = startAfterRestart;
        _leavingForLoad = true;
        LeaveGame();
        if (!startAfterRestart)
        {
            SceneLoader.RestartGame();
            return;
        }

        SceneLoader.ReloadQuickly();
        StartRoutine(StartWhenUncovered());
    }

    private IEnumerator StartWhenUncovered()
    {
        // The load is requested this frame; overlapping restarts keep the loader busy until the last one lands.
        yield return null;
        while (SceneLoader.IsLoading)
        {
            yield return null;
        }

        if (!_restartPending)
        {
            yield break;
        }

        _restartPending = false;
        if (CurrentBaseState == BaseGameState.StartMenu)
        {
            StartGame();
        }
    }

    /// <summary>Ends the game, returns to the start menu and loads the level to play next (advanced by the win).</summary>
    public void OpenNextLevel()
    {
        _restartPending = false;
        _leavingForLoad = true;
        LeaveGame();
        if (LevelsManager.UseLevelScene)
        {
            SceneLoader.LoadLevel(LevelsManager.GetCurrentLevelName());
        }
        else
        {
            SceneLoader.RestartGame();
        }
    }

    private void LeaveGame()
    {
        // A load started while paused would hold its cover forever: scaled time is frozen.
        if (IsPaused)
        {
            SetPause(false);
        }

        EndGame(false);
        CurrentGame.Reset();
        ChangeState(BaseGameState.StartMenu);
    }

    public void SetPause(bool pause)
    {
        IsPaused = pause;
        Clock.TimeScale = pause ? 0f : 1f;
        TriggerGameAction(pause ? GameAction.Pause : GameAction.UnPause);
    }

    public void Pause() => SetPause(true);

    public void UnPause() => SetPause(false);

    public void LoadGameFromSplashScreen(string levelName) => SceneLoader.LoadLevel(levelName);

    public void LoadGameFromSplashScreen(int levelIndex) => SceneLoader.LoadLevel(levelIndex);

    public void OpenPrivacy() => WebLink.Open(GameSettings.PrivacyLink);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (canPause && CurrentGame.IsGameOn && !hasFocus)
        {
            SetPause(true);
        }
    }

    protected override void OnApplicationPause(bool paused) => Save();

    protected override void OnApplicationQuit() => Save();

    private void EndGame(bool win)
    {
        CurrentGame.EndGame(win);
        Save();
    }
}
