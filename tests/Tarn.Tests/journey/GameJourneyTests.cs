/*
 * Drives one long test through two GameHarness runs that share a progress file in a temporary
 * directory. The first run clicks its way from boot through a won level and a scene reload to a
 * quit. It keeps a Progress value that the second run must read back equal after booting on the
 * same file. SolutionPlayer supplies the clicks and waits, while WatchTheLoad samples the loading
 * cover and bar frame by frame into a Load. The steps build on each other, so the expected money,
 * best score and level hold only in this order.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.SceneSystem;
using Kestrel.SettingsSystem;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;
using Tarn.UI;

namespace Tarn.Tests.Journey;

/// <summary>
/// The whole game as a player meets it, headless and through the real interface only: the splash, the start
/// menu, level 1 won, the next level loaded behind the cover, a quit, and a second start on the same progress file.
/// </summary>
public sealed class GameJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets an empty directory and
    /// starts without saved progress.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("tarn-journey");

    private string StorePath => Path.Combine(_dir.FullName, "progress.db");

    public void Dispose() => _dir.Delete(true);

    /// <summary>
    /// Looked up afresh on each call, because the scene is built anew between levels and a menu
    /// held from before could be a stale one.
    /// </summary>
    private static Menu MenuOf(MenuType type) => UIManager.Instance!.MenuManager!.GetMenu(type)!;

    private static string StartMenuLevel() => MenuOf(MenuType.Start).GameObject.GetComponentInChildren<LevelNameLabel>()!.label!.Value;

    /// <summary>
    /// The order of the conditions matters: this is polled from the first frames after boot, and
    /// the null check must come before MenuOf, which dereferences the manager unchecked.
    /// </summary>
    private static bool StartMenuShown(GameHarness game) =>
        game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null && MenuOf(MenuType.Start).IsOpen;

    /// <summary>
    /// Being a record, it compares by value, so one Assert.Equal covers the whole saved state and a
    /// failure prints the fields of both sides.
    /// </summary>
    private sealed record Progress(int ContentLevel, int ShownLevel, int Best, double Money, int XpLevel, int Xp, bool Sound);

    private static Progress Read(GameHarness game)
    {
        var gm = game.Game;
        return new Progress(
            gm.LevelsManager.CurrentLevelIndex,
            gm.LevelsManager.CurrentLevelContinuesIndex,
            gm.ScoreManager.MaxScore,
            gm.CurrencyManager.Money.CurrentAmount,
            gm.CurrentLevel.Level,
            gm.CurrentLevel.CurrentXp,
            game.Assets.SoundEffects.Value);
    }

    [Fact]
    public void APlayerWinsLevelOneGoesOnToLevelTwoQuitsAndComesBackToIt()
    {
        // Declared outside both using blocks, since it is the only value carried from the first
        // run to the second.
        Progress atQuit;
        using (var game = new GameHarness(store: SqliteKeyValueStore.Open(StorePath), debug: true))
        {
            var player = new SolutionPlayer(game);
            game.Boot();
            Assert.True(player.WaitUntil(() => StartMenuShown(game), 5f), "the splash never led to the start menu");
            Assert.Equal("Game", game.Host.SceneManager.ActiveScene.Name);
            Assert.Equal("Level 1 · First Swap", StartMenuLevel());
            // Money is checked as a gain over this amount, so the test does not depend on what a
            // new player starts with.
            var startMoney = game.Game.CurrencyManager.Money.CurrentAmount;

            // Level 1, started by the play button and won by its drag.
            game.Step(30);
            player.Click(player.StartMenuButton("Play"));
            Assert.True(player.WaitUntil(() => game.Levels.IsGameOn, 1f), "PLAY did not start the game");
            var gameMenu = (GameMenu)MenuOf(MenuType.Game);
            Assert.True(gameMenu.IsOpen && !MenuOf(MenuType.Start).IsOpen);
            Assert.Equal("Level 1 · First Swap", gameMenu.levelText!.Value);
            var driver = player.PlayMoves(Solution.Parse("0 1 0 up").Moves, "level 1");
            var end = player.RunToEnd(30f);
            Assert.True(end == BaseGameState.Win, $"level 1 ended in {end}: {driver.Failure}\n{string.Join('\n', driver.Journal)}");
            Assert.True(MenuOf(MenuType.Win).IsOpen);
            Assert.Equal(startMoney + 25.0, game.Game.CurrencyManager.Money.CurrentAmount);

            // NEXT: the cover comes up, the bar fills, the scene is built anew behind it, the cover goes.
            game.Step(30);
            // The click is handed over as a delegate so that WatchTheLoad is already listening
            // when the load begins.
            var loading = WatchTheLoad(game, () => player.Click(SolutionPlayer.MenuButton(MenuType.Win, "Next")));
            Assert.True(loading.Reloaded, "the game scene was not loaded again");
            Assert.True(loading.AlphaBeforeLoad.Count > 5, $"the cover came up in {loading.AlphaBeforeLoad.Count} frames");
            Assert.InRange(loading.AlphaBeforeLoad[0], 0f, 0.1f);
            // Comparing a list with its sorted self proves that it never falls: 0, 0.4, 0.4, 1
            // passes, but 0, 0.4, 0.3 fails because it sorts to 0, 0.3, 0.4.
            Assert.Equal(loading.AlphaBeforeLoad.OrderBy(a => a), loading.AlphaBeforeLoad);
            Assert.Equal(1f, loading.AlphaAtLoad);
            Assert.Equal(0f, loading.FillBeforeLoad[0]);
            Assert.Equal(loading.FillBeforeLoad.OrderBy(f => f), loading.FillBeforeLoad);
            Assert.Equal(1f, loading.FillBeforeLoad[^1]);
            Assert.Equal(1f, loading.FillAtLoad);
            Assert.Equal(0f, loading.AlphaAfter);
            Assert.True(StartMenuShown(game), "the start menu is not shown after the load");
            Assert.Equal("Level 2 · Stairs", StartMenuLevel());

            // On the way: the sound switched off in the settings, some score and experience from the developer keys.
            game.Step(30);
            player.Click(player.StartMenuButton("Settings"));
            game.Step(30);
            var settings = UIManager.Instance!.PopUpManager!.GetPopUp("Settings")!;
            Assert.True(settings.IsActive);
            // Matched by the settings value it is bound to, not by name or position; Single throws
            // if no switcher or more than one is bound to it.
            var sound = settings.GameObject.GetComponentsInChildren<SwitcherSettingsValue>().Single(s => s.settingsValue == game.Assets.SoundEffects);
            player.Click(GameHarness.CentreOf((RectTransform)sound.Transform));
            Assert.False(game.Assets.SoundEffects.Value);
            player.Click(SolutionPlayer.ButtonOn(settings.GameObject, "Close"));
            Assert.False(settings.IsActive);

            game.Step(30);
            player.Click(player.StartMenuButton("Play"));
            Assert.True(player.WaitUntil(() => game.Levels.IsGameOn, 1f), "PLAY did not start level 2");
            Assert.Equal("Level 2 · Stairs", ((GameMenu)MenuOf(MenuType.Game)).levelText!.Value);
            Assert.Equal("Stairs", game.Levels.CurrentLevel!.GetComponent<LevelInfo>()!.levelName);
            // A frame is stepped after each press, so the three presses of A are taken one by one
            // and not as a single press.
            foreach (var key in new[] { Key.A, Key.A, Key.A, Key.L })
            {
                game.Pointer.Press(key);
                game.Step();
            }

            // The best is level 1's: its swap cleared two lines of three at once (6 tiles of 10, doubled); the keys
            // have brought level 2's score to 3 only.
            atQuit = Read(game);
            // XpLevel and Xp are passed in from atQuit itself, so this line pins only the other
            // fields; the level is checked next, and both are compared after the second start.
            Assert.Equal(new Progress(2, 2, 120, startMoney + 25.0, atQuit.XpLevel, atQuit.Xp, false), atQuit);
            Assert.True(atQuit.XpLevel > 1, "the experience key gave no level");

            game.Host.SendQuit();
        }

        // A second start on the same file: level 2 is next and nothing was lost.
        using (var game = new GameHarness(store: SqliteKeyValueStore.Open(StorePath)))
        {
            var player = new SolutionPlayer(game);
            game.Boot();
            Assert.True(player.WaitUntil(() => StartMenuShown(game), 5f));

            Assert.Equal(atQuit, Read(game));
            Assert.Equal("Level 2 · Stairs", StartMenuLevel());
            game.Step(30);
            player.Click(player.StartMenuButton("Play"));
            Assert.True(player.WaitUntil(() => game.Levels.IsGameOn, 1f));
            Assert.Equal("Stairs", game.Levels.CurrentLevel!.GetComponent<LevelInfo>()!.levelName);
        }
    }

    private sealed class Load
    {
        public List<float> AlphaBeforeLoad { get; } = new();

        public List<float> FillBeforeLoad { get; } = new();

        public bool Reloaded { get; set; }

        public float AlphaAtLoad { get; set; }

        public float FillAtLoad { get; set; }

        public float AlphaAfter { get; set; }
    }

    /// <summary>Runs <paramref name="start"/> and steps until the cover is gone again, noting the cover and the bar every frame.</summary>
    private static Load WatchTheLoad(GameHarness game, Action start)
    {
        // The cover and bar are fetched once, before the load, and read through it and after it,
        // which relies on the loader outliving the scene change.
        var loader = GameObject.FindFirstObjectOfType<SceneLoader>()!;
        var cover = loader.sceneLoaderAnimation!.canvasGroup!;
        var bar = loader.sliderFillImage!;
        var before = game.Levels;
        var load = new Load();
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            // Runs inside a game step, at the moment the scene is loaded, and so catches cover and
            // bar values that sampling between steps could miss.
            load.Reloaded = scene.Name == "Game";
            load.AlphaAtLoad = cover.Alpha;
            load.FillAtLoad = bar.FillAmount;
        }

        game.Host.SceneManager.SceneLoaded += OnLoaded;
        try
        {
            start();
            // Both conditions are needed: the cover starts out transparent, so its alpha alone
            // would end the loop before the load began. The limit of 300 frames stops a load that
            // hangs, and the caller's asserts then fail.
            for (var frame = 0; frame < 300 && (!load.Reloaded || cover.Alpha > 0f); frame++)
            {
                // Sampled before the step, so the first entry shows the state that the start
                // action left, and sampling ends once the scene has loaded.
                if (!load.Reloaded)
                {
                    load.AlphaBeforeLoad.Add(cover.Alpha);
                    load.FillBeforeLoad.Add(bar.FillAmount);
                }

                game.Step();
            }
        }
        finally
        {
            game.Host.SceneManager.SceneLoaded -= OnLoaded;
        }

        // The event alone is not enough: the levels object must also be a different one, which
        // shows that the scene was really rebuilt.
        load.Reloaded &= game.Levels != before;
        load.AlphaAfter = cover.Alpha;
        return load;
    }
}
