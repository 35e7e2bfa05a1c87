/*
 * Drives the level select through real button presses on the shipped levels. A test seeds the
 * store with At, boots, and lets OpenLevels wait for the start menu and open the pop-up; from
 * there it turns pages or presses slots. SolutionPlayer does the clicking, the waiting and the
 * playing of moves. The progression lives under two stored numbers: one wraps at the last level,
 * the other keeps counting and is what the titles show.
 */
using Engine.UI;
using Kestrel.Core;
using Kestrel.LevelSystem;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;
using Tarn.UI;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// The level select on the game's own levels, ten a page: reached levels can be chosen and played once without moving
/// the progression; the last level's win ends the campaign on the card, and the next level is the first again, named.
/// </summary>
public class LevelSelectScenarioTests
{
    private static Menu MenuOf(MenuType type) => UIManager.Instance!.MenuManager!.GetMenu(type)!;

    private static string StartMenuTitle() => MenuOf(MenuType.Start).GameObject.GetComponentInChildren<LevelNameLabel>()!.label!.Value;

    /// <summary>
    /// Seeds the store and returns the harness not yet booted, so that the caller's Boot reads
    /// these values. The caller also disposes it. With reached left null, no reached record is
    /// written and the unlocking has only the two level numbers to go by.
    /// </summary>
    private static GameHarness At(int level, int shown, int? reached = null)
    {
        var game = new GameHarness();
        game.Store.SetInt(LevelsManager.CurrentLevelKey, level);
        game.Store.SetInt(LevelsManager.CurrentLevelContinuesKey, shown);
        if (reached is int r)
        {
            game.Store.SetInt(LevelRecords.ReachedKey, r);
        }

        return game;
    }

    /// <summary>
    /// The manager is checked for null before MenuOf, which would throw without one. An open menu
    /// is not enough: while the scene loader's canvas group blocks raycasts, a press would not get
    /// to the buttons. A missing loader animation counts as not blocking.
    /// </summary>
    private static bool StartMenuUp(GameHarness game) =>
        game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null && MenuOf(MenuType.Start).IsOpen
        && game.Game.SceneLoader.sceneLoaderAnimation?.canvasGroup is not { BlocksRaycasts: true };

    /// <summary>Boots to the start menu and opens the level select with its button.</summary>
    private static LevelSelectPopUp OpenLevels(GameHarness game, SolutionPlayer player)
    {
        Assert.True(player.WaitUntil(() => StartMenuUp(game), 5f), "the start menu never came up");
        game.Step(30);
        player.Click(player.StartMenuButton("Levels"));
        var popUp = (LevelSelectPopUp)UIManager.Instance!.PopUpManager!.GetPopUp(LevelSelectPopUp.PopUpsName)!;
        Assert.True(popUp.IsActive);
        // The card pops in: its slots are pressed where they rest.
        game.Step(30);
        return popUp;
    }

    /// <summary>
    /// The columns are the wrapped level, the shown number, the reached record and how many levels
    /// should be open. A record of 7 opens seven levels although the progression stands at 3; a
    /// shown number of 32 is past the 30 levels, so all are open although the wrapped number is
    /// only 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1, null, 1)]
    [InlineData(4, 4, null, 4)]
    [InlineData(3, 3, 7, 7)]
    [InlineData(15, 15, null, 15)]
    [InlineData(2, 32, null, 30)]
    public void LevelsAreLockedUntilReachedAndAllOpenOnceTheCampaignIsDone(int level, int shown, int? reached, int unlocked)
    {
        using var game = At(level, shown, reached);
        var player = new SolutionPlayer(game);
        game.Boot();

        var popUp = OpenLevels(game, player);
        var slots = popUp.Slots;
        // Pins the number of shipped levels, as the page counts, the last level's number and the
        // 90 stars in these tests are written out for 30. Adding a level means changing those too.
        Assert.Equal(30, Repo.LevelCount);
        Assert.Equal(Repo.LevelCount, slots.Count);
        Assert.Equal(Enumerable.Range(1, slots.Count).Select(n => n <= unlocked), slots.Select(s => s.IsUnlocked));
        Assert.All(slots, s => Assert.Equal((s.IsUnlocked, !s.IsUnlocked), (s.button!.Interactable, s.lockIcon!.ActiveSelf)));
        Assert.Equal("The Shredder", slots[7].nameText!.Value);

        // It opens on the page of the level played next, and shows only that page's ten.
        Assert.Equal(((level - 1) / 10, 3), (popUp.Page, popUp.PageCount));
        // Slots of other pages exist but are inactive, so popUp.Slots is indexed by level and not
        // by place on the page: level 15 opens page 1, where slots 10 to 19 are active.
        Assert.Equal(Enumerable.Range(0, slots.Count).Select(i => i / 10 == popUp.Page), slots.Select(s => s.GameObject.ActiveInHierarchy));

        // A locked level takes no press, on whatever page it is.
        if (unlocked < slots.Count)
        {
            // Slots count from zero, so slots[unlocked] is the first locked one and unlocked / 10
            // is its page: with 15 open, that is slot 15 on page 1. The page must be turned first,
            // or the press would land where that slot isn't showing.
            TurnTo(game, player, popUp, unlocked / 10);
            var before = game.Levels;
            player.Click(GameHarness.CentreOf((RectTransform)slots[unlocked].Transform));
            game.Step(60);
            // The level is the same as before the press and no replay has begun, even after a
            // second's worth of frames.
            Assert.Equal((before, false), (game.Levels, game.Game.LevelsManager.IsReplay));
        }
    }

    [Fact]
    public void ThePagesTurnWithTheirArrowsAndStopAtEitherEnd()
    {
        using var game = At(1, 1);
        var player = new SolutionPlayer(game);
        game.Boot();
        var popUp = OpenLevels(game, player);
        Assert.Equal((0, "Page 1 / 3", false, true), (popUp.Page, popUp.pageText!.Value, popUp.previousPage!.Interactable, popUp.nextPage!.Interactable));

        // Two presses reach the last of three pages; the third falls on the disabled arrow and
        // must leave the page at 2.
        for (var i = 0; i < 3; i++)
        {
            player.Click(At(popUp.nextPage));
            game.Step(10);
        }

        Assert.Equal((2, "Page 3 / 3", true, false), (popUp.Page, popUp.pageText.Value, popUp.previousPage.Interactable, popUp.nextPage.Interactable));
        // Slot 29 is the last of page 2 and slot 19 the last of page 1, so this pair shows that
        // the old page was hidden as well as the new one shown.
        Assert.True(popUp.Slots[29].GameObject.ActiveInHierarchy && !popUp.Slots[19].GameObject.ActiveInHierarchy);
        player.Click(At(popUp.previousPage));
        game.Step(10);
        Assert.Equal(1, popUp.Page);
        Assert.True(popUp.Slots[10].GameObject.ActiveInHierarchy && !popUp.Slots[0].GameObject.ActiveInHierarchy && !popUp.Slots[20].GameObject.ActiveInHierarchy);
    }

    private static System.Numerics.Vector2 At(Button button) => GameHarness.CentreOf((RectTransform)button.Transform);

    /// <summary>
    /// Turns one page a press, with ten frames after each. The page asked for must lie from 0 to
    /// PageCount - 1: the arrows stop at either end, so the loop would not finish for a page
    /// outside that range.
    /// </summary>
    private static void TurnTo(GameHarness game, SolutionPlayer player, LevelSelectPopUp popUp, int page)
    {
        while (popUp.Page != page)
        {
            player.Click(At(popUp.Page < page ? popUp.nextPage! : popUp.previousPage!));
            game.Step(10);
        }
    }

    [Fact]
    public void AChosenLevelIsPlayedOnceAndItsWinLeavesTheProgressionWhereItWas()
    {
        using var game = At(4, 4);
        var player = new SolutionPlayer(game);
        game.Boot();

        var slots = OpenLevels(game, player).Slots;
        player.Click(GameHarness.CentreOf((RectTransform)slots[0].Transform));
        // A chosen level is played at once, as a retry is: no start menu in between.
        Assert.True(player.WaitUntil(() => game.Levels.IsGameOn && game.Levels.LevelNumber == 1, 10f), "level 1 was not started");
        Assert.True(game.Game.LevelsManager.IsReplay);

        var driver = player.PlayMoves(Solution.Parse("0 1 0 up").Moves, "level 1");
        Assert.True(player.RunToEnd(20f) == BaseGameState.Win, driver.Failure);
        var levels = game.Game.LevelsManager;
        // Both numbers are checked in memory and in the store, since a replay that moved only the
        // saved ones would show up after the next boot.
        Assert.Equal((4, 4, 4, 4), (levels.CurrentLevelIndex, levels.CurrentLevelContinuesIndex, game.Store.GetInt(LevelsManager.CurrentLevelKey), game.Store.GetInt(LevelsManager.CurrentLevelContinuesKey)));
        // A replay still earns its records: level 1's stars and best score are stored although the
        // progression stays at 4.
        Assert.Equal((3, 120), (game.Store.GetInt(LevelRecords.StarsKey(1)), game.Store.GetInt(LevelRecords.BestKey(1))));
        Assert.Equal("Replay 1 · First Swap", MenuOf(MenuType.Win).GameObject.GetComponent<WinCard>()!.levelText!.Value);

        // NEXT goes on with the progression's level.
        game.Step(30);
        player.Click(SolutionPlayer.MenuButton(MenuType.Win, "Next"));
        Assert.True(player.WaitUntil(() => StartMenuUp(game) && game.Levels.LevelNumber == 4, 10f), "the progression's level 4 was not loaded");
        Assert.Equal(("Level 4 · Double Lines", false), (StartMenuTitle(), levels.IsReplay));
    }

    [Fact]
    public void TheLastLevelsWinCompletesTheCampaignAndTheFirstComesRoundAgainNamed()
    {
        using var game = At(30, 30);
        for (var level = 1; level <= 29; level++)
        {
            // Two stars on each of the 29 earlier levels make 58; the card's 61 therefore needs
            // three from the win on level 30, and 90 is three for each of the 30 levels.
            game.Store.SetInt(LevelRecords.StarsKey(level), 2);
        }

        var player = new SolutionPlayer(game);
        game.Boot();
        Assert.Equal("Level 30 · Final Run", StartMenuTitle());
        var solution = Solution.Load(Path.Combine(Repo.Solutions, "level30.moves"));
        var driver = player.PlayFromStartMenu(solution.Moves, "level30.moves");
        Assert.True(player.RunToEnd(30f) == BaseGameState.Win, driver.Failure);

        var card = MenuOf(MenuType.Win).GameObject.GetComponent<WinCard>()!;
        Assert.Equal((WinCard.CampaignTitle, "★ 61 / 90", true), (card.titleText!.Value, card.campaignStarsText!.Value, card.campaign!.ActiveSelf));

        game.Step(30);
        player.Click(SolutionPlayer.MenuButton(MenuType.Win, "Next"));
        Assert.True(player.WaitUntil(() => StartMenuUp(game) && game.Levels.LevelNumber == 1, 10f), "level 1 did not come round");
        // The wrapped number goes back to 1 and picks the level and its name, while the continuing
        // number goes on to 31 and is the one in the title.
        Assert.Equal(("Level 31 · First Swap", 1, 31), (StartMenuTitle(), game.Game.LevelsManager.CurrentLevelIndex, game.Game.LevelsManager.CurrentLevelContinuesIndex));
        // All slots stay open although the wrapped number is 1 again. This call also leaves the
        // pop-up open, which is why it is closed before Play is pressed.
        Assert.All(OpenLevels(game, player).Slots, s => Assert.True(s.IsUnlocked));

        game.Step(30);
        player.Click(SolutionPlayer.ButtonOn(UIManager.Instance!.PopUpManager!.GetPopUp(LevelSelectPopUp.PopUpsName)!.GameObject, "Close"));
        player.Click(player.StartMenuButton("Play"));
        Assert.True(player.WaitUntil(() => game.Levels.IsGameOn, 1f), "PLAY did not start the game");
        Assert.Equal("Level 31 · First Swap", ((GameMenu)MenuOf(MenuType.Game)).levelText!.Value);
    }
}
