/*
 * Drives the game manager through whole flows: creation, scene reload, start, pause, loss of
 * focus, saving, win and restart. Each test builds a GameFixture, starts it, acts on the manager
 * or sends the host a focus or pause notification, and then compares state, recorded events and
 * stored values. The manager outlives a scene reload while its UI is replaced, so references to
 * the UI taken before a reload go stale. Reloads need frames to run, hence the StepSeconds calls
 * before their results are checked.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void CreationEntersTheStartMenuSetsUpAndSurvivesAReloadThatBringsADuplicate()
    {
        using var f = new GameFixture();
        var states = new List<(BaseGameState, BaseGameState)>();
        f.Start();
        var first = f.Game;
        // Subscribing after Start leaves the first entry into the start menu out of the list, so
        // the empty list at the end shows that the reload raised no state change on this manager.
        first.OnStateChanged += (o, n) => states.Add((o, n));
        Assert.Equal(BaseGameState.StartMenu, first.CurrentBaseState);
        Assert.True(Log.Contains("Awake From GameManager"));
        var firstUi = first.UIManager;

        f.Game.CurrencyManager.Money.Add(5);
        first.SceneLoader.RestartGame();
        // The restart is spread over frames; two simulated seconds let the new scene, with its own
        // manager and UI, come up before the checks.
        f.StepSeconds(2f);

        Assert.Same(first, GameManager.Instance);
        Assert.True(first.IsLive);
        // Ten to start with plus the five added: the amount is neither lost nor paid out again by
        // the reload.
        Assert.Equal(15.0, first.CurrencyManager.Money.CurrentAmount);
        Assert.False(firstUi.IsLive);
        Assert.True(first.UIManager.IsLive);
        Assert.NotSame(firstUi, first.UIManager);
        Assert.Empty(states);
        Assert.Single(Scenes.ActiveScene.RootObjects, o => o.Name == "UI");
    }

    [Fact]
    public void StartGameWhileAGameIsOnChangesNothing()
    {
        using var f = new GameFixture().Start();
        var actions = new List<GameAction>();
        f.Game.OnGameAction += actions.Add;
        f.Game.StartGame();
        // A second start that reset the game would put this score back and draw another round
        // name, so both serve as marks that nothing was touched.
        f.Game.ScoreManager.AddScore(3);
        var before = f.Game.CurrentGame.GameNameID;

        f.Game.StartGame();

        Assert.Equal(new[] { GameAction.StartGame }, actions);
        Assert.Equal(3, f.Game.ScoreManager.CurrentScore);
        Assert.Equal(before, f.Game.CurrentGame.GameNameID);
        Assert.Matches("^Round [1-9][0-9]{3}$", before);
    }

    [Fact]
    public void PauseSetsTheTimeScaleAndRaisesItsEventEveryTime()
    {
        using var f = new GameFixture().Start();
        var paused = new List<bool>();
        f.Game.OnPausedChanged += paused.Add;

        f.Game.SetPause(true);
        // The repeated call is deliberate: the event is raised for each call, not only on a
        // change, so listeners must cope with hearing true twice.
        f.Game.SetPause(true);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.True(Log.Contains("GameAction <color=green>Pause</color> Triggered"));
        f.Game.SetPause(false);

        Assert.Equal(new[] { true, true, false }, paused);
        Assert.Equal(1f, f.Host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void LosingFocusPausesOnlyARunningGameThatMayPause(bool gameOn, bool canPause, bool expectPaused)
    {
        using var f = new GameFixture().Start();
        f.Game.canPause = canPause;
        if (gameOn)
        {
            f.Game.StartGame();
        }

        f.Host.SendFocus(false);
        Assert.Equal(expectPaused, f.Game.IsPaused);
        // Getting the focus back does not resume the game; a pause caused by losing it stays until
        // something else ends it.
        f.Host.SendFocus(true);
        Assert.Equal(expectPaused, f.Game.IsPaused);
    }

    [Fact]
    public void SaveWritesScoreSettingsCurrencyThenLevelOnEveryPauseNotification()
    {
        var store = new RecordingStore();
        using var f = new GameFixture(store).Start();
        // An amount that has not changed is not written, so without this the currency key would be
        // missing from the expected list.
        f.Game.CurrencyManager.Money.Add(1);
        store.Writes.Clear();

        f.Host.SendPause(true);
        var first = store.Writes.ToArray();
        f.Host.SendPause(false);

        Assert.Equal(new[] { "MaxScoreKey", "SettingsValueKeySfx", "SettingsValueKeyMusic", "CurrencyKeyMoney", "CurrentLevelKey", "CurrentXpKey" }, first);
        // Both notifications save, the one that pauses and the one that resumes: six keys each,
        // twelve writes in all.
        Assert.Equal(first.Length * 2, store.Writes.Count);
    }

    [Fact]
    public void WinAdvancesTheLevelAfterTheWinStateIsEntered()
    {
        using var f = new GameFixture().Start();
        var levelSeenByWin = 0;
        f.Game.OnStateChanged += (_, n) =>
        {
            if (n == BaseGameState.Win)
            {
                levelSeenByWin = f.Game.LevelsManager.CurrentLevelIndex;
            }
        };
        f.Game.StartGame();

        f.Game.Win();

        // The handler still sees level 1 while the win state is being entered, so anything paid or
        // shown there belongs to the level just won; the number becomes 2 only afterwards.
        Assert.Equal(1, levelSeenByWin);
        Assert.Equal(2, f.Game.LevelsManager.CurrentLevelIndex);
        Assert.Equal(2, f.Store.GetInt("CurrentLevel"));
        Assert.False(f.Game.CurrentGame.IsGameOn);
        Assert.Equal(CurrentGame.CurrentGameState.Win, f.Game.CurrentGame.CurrentState);
    }

    [Fact]
    public void RestartWhilePausedUnpausesResetsTheGameAndReloadsBehindTheCover()
    {
        using var f = new GameFixture().Start();
        f.Game.StartGame();
        f.Game.SetPause(true);

        f.Game.RestartCurrentLevel();

        // Unpausing and the return to the start menu happen within the call itself, before any
        // frame runs; only the reload needs the time stepped below.
        Assert.False(f.Game.IsPaused);
        Assert.Equal(BaseGameState.StartMenu, f.Game.CurrentBaseState);
        Assert.Equal(CurrentGame.CurrentGameState.None, f.Game.CurrentGame.CurrentState);
        f.StepSeconds(1.5f);
        Assert.Equal("Game", Scenes.ActiveScene.Name);
        Assert.Equal(1, f.Game.LevelsManager.CurrentLevelIndex);
    }
}
