/*
 * Checks how the UI manager sets up its menus and pop-ups and what each menu action does to the
 * game. A test fills the fixture's menu and pop-up lists first and only then calls Start, which
 * builds the interface from them. After that it either calls OnClick on the manager or clicks a
 * button that a template's callback captured. Results are read back from the game's managers, the
 * clock's time scale and the pop-ups, while the fixture's count of played effects shows when the
 * click sound came relative to the action.
 */
using Engine.Diagnostics;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.Tests.Support;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.Tests.UI;

public class UIManagerTests
{
    /// <summary>
    /// The last row casts a bare number to the enum, so the refusal is checked for a numeric value
    /// as well as for named actions.
    /// </summary>
    [Theory]
    [InlineData(MenuActionButtonType.None)]
    [InlineData(MenuActionButtonType.ClosePopUp)]
    [InlineData((MenuActionButtonType)99)]
    public void OnClickPlaysTheClickThenRefusesWhatItDoesNotPerform(MenuActionButtonType action)
    {
        using var f = new GameFixture().Start();
        var gm = f.Game;
        // A snapshot of everything an action could change here, with the effect count fifth, so
        // one comparison at the end covers it all.
        var before = (gm.CurrentBaseState, gm.ScoreManager.CurrentScore, gm.CurrencyManager.Money.CurrentAmount, gm.IsPaused, f.EffectsPlayed);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => gm.UIManager.OnClick(action));

        Assert.Equal(("actionType", action), (error.ParamName, error.ActualValue));
        // Item5 is the effect count. It alone may differ, by exactly one: the click sounded before
        // the exception, and state, score, money and pause stayed as they were.
        Assert.Equal(before with { Item5 = before.EffectsPlayed + 1 }, (gm.CurrentBaseState, gm.ScoreManager.CurrentScore, gm.CurrencyManager.Money.CurrentAmount, gm.IsPaused, f.EffectsPlayed));
    }

    [Fact]
    public void SetUpBuildsOnceAndKeepsTheMenuServiceItWasGiven()
    {
        var explicitMenus = new List<Template<Menu>> { TestUi.Menu(MenuType.Start) };
        using var f = new GameFixture();
        f.Menus.Add(TestUi.Menu(MenuType.Game));
        f.PopUps.Add(TestUi.PopUp("Pause"));
        MenuManager? chosen = null;
        // Runs during Start with the UI root. It hangs a second menu manager below the root and
        // assigns it to the field, so SetUp has both an explicit choice and one it could find by
        // searching.
        f.UIContent = root =>
        {
            var holder = TestUi.Element("Explicit Menus", root.Transform);
            chosen = holder.AddComponent(new MenuManager { allMenuTemplates = explicitMenus });
            root.GetComponent<UIManager>()!.menuManager = chosen;
        };
        f.Start();
        var ui = f.Game.UIManager;

        // These calls come on top of the set-up done by Start. If SetUp built again, the child
        // counts below would grow past 1.
        ui.SetUp();
        ui.SetUp();

        var found = ui.GameObject.GetComponentInChildren<MenuManager>()!;
        // The search meets a different manager first, which proves that the assigned field decided
        // the outcome and not the order in the tree.
        Assert.NotSame(chosen, found);
        Assert.Same(chosen, ui.MenuManager);
        // One menu under the chosen manager, none under the other although the fixture was given a
        // Game menu, and one pop-up.
        Assert.Equal((1, 0, 1), (chosen!.Transform.ChildCount, found.Transform.ChildCount, ui.PopUpManager!.Transform.ChildCount));
        Assert.True(chosen.GetMenu(MenuType.Start)!.IsOpen);
    }

    /// <summary>
    /// The rows hold totals after the click, not steps. Score starts at 2, so AddScore gives 3 and
    /// RemoveScore gives 1; money reads 10 in the rows that leave it alone and 20 after AddMoney.
    /// </summary>
    [Theory]
    [InlineData(MenuActionButtonType.AddMoney, 20.0, 2, 0)]
    [InlineData(MenuActionButtonType.AddScore, 10.0, 3, 0)]
    [InlineData(MenuActionButtonType.RemoveScore, 10.0, 1, 0)]
    [InlineData(MenuActionButtonType.AddStar, 10.0, 2, 1)]
    public void AButtonInAMenuChangesMoneyScoreOrStarsByItsStep(MenuActionButtonType action, double money, int score, int stars)
    {
        using var f = new GameFixture();
        MenuActionButton? button = null;
        // The callback hands out the button placed inside the menu; the variable is null until the
        // callback has run, so the click has to come after Start.
        f.Menus.Add(TestUi.Menu(MenuType.Game, menu => button = TestUi.ActionButton<MenuActionButton>(menu.Transform, action)));
        f.Start();
        var gm = f.Game;
        gm.StartGame();
        // Starting from 2 leaves RemoveScore a point to take, so its result of 1 can't be mistaken
        // for a score held at zero.
        gm.ScoreManager.AddScore(2);
        var effects = f.EffectsPlayed;

        f.Click(button!);

        Assert.Equal((money, score, stars), (gm.CurrencyManager.Money.CurrentAmount, gm.ScoreManager.CurrentScore, gm.CurrentGame.CurrentStars));
        Assert.Equal(effects + 1, f.EffectsPlayed);
    }

    /// <summary>
    /// The flag says whether a game must be running first: StartGame is pressed from the start
    /// menu, Win and Lose from within a game.
    /// </summary>
    [Theory]
    [InlineData(false, MenuActionButtonType.StartGame, BaseGameState.InGame)]
    [InlineData(true, MenuActionButtonType.Win, BaseGameState.Win)]
    [InlineData(true, MenuActionButtonType.Lose, BaseGameState.Lose)]
    public void GameActionsMoveTheGameToTheirState(bool inGame, MenuActionButtonType action, BaseGameState state)
    {
        using var f = new GameFixture();
        f.Menus.Add(TestUi.Menu(MenuType.Start));
        f.Menus.Add(TestUi.Menu(MenuType.Game));
        // The StartGame row also lands on the Lose menu here; it is merely present and plays no
        // part in that row.
        f.Menus.Add(TestUi.Menu(state == BaseGameState.Win ? MenuType.Win : MenuType.Lose));
        f.Start();
        if (inGame)
        {
            f.Game.StartGame();
        }

        f.Game.UIManager.OnClick(action);

        Assert.Equal(state, f.Game.CurrentBaseState);
    }

    [Fact]
    public void PauseButtonClicksThenFreezesTimeBehindThePausePopUpAndUnPauseUndoesBoth()
    {
        using var f = new GameFixture();
        MenuActionButton? pause = null;
        MenuActionButton? unPause = null;
        f.Menus.Add(TestUi.Menu(MenuType.Game, menu => pause = TestUi.ActionButton<MenuActionButton>(menu.Transform, MenuActionButtonType.Pause)));
        f.PopUps.Add(TestUi.PopUp("Pause", p => unPause = TestUi.ActionButton<MenuActionButton>(p.Transform, MenuActionButtonType.UnPause)));
        f.Start();
        f.Game.StartGame();
        var effects = f.EffectsPlayed;
        var effectsWhenPaused = new List<int>();
        // Notes the effect count at the moment each pause change is announced, which a check after
        // the click could not tell apart from a sound played later.
        f.Game.OnPausedChanged += _ => effectsWhenPaused.Add(f.EffectsPlayed);
        var popUp = f.Game.UIManager.PopUpManager!.GetPopUp("Pause")!;

        f.Click(pause!);
        Assert.Equal((0f, true, true), (f.Host.Clock.TimeScale, popUp.IsActive, popUp.GameObject.ActiveSelf));

        f.Click(unPause!);
        Assert.Equal((1f, false, false), (f.Host.Clock.TimeScale, popUp.IsActive, popUp.GameObject.ActiveSelf));
        // The first change already sees one more effect and the second sees two, so each click
        // sounded before the pause state changed. Two entries also mean each press raised the
        // event once.
        Assert.Equal(new[] { effects + 1, effects + 2 }, effectsWhenPaused);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OpenSettingsOpensTheSettingsPopUpOnTopOrLogsTheMiss(bool hasSettings)
    {
        using var f = new GameFixture();
        if (hasSettings)
        {
            f.PopUps.Add(TestUi.PopUp("Settings", () => new SettingsPopUp()));
        }

        f.PopUps.Add(TestUi.PopUp("Other"));
        f.Start();
        var popUps = f.Game.UIManager.PopUpManager!;
        // Another pop-up is opened first, so being on top means something when Settings opens.
        popUps.SetPopup("Other", true);
        // Entries logged earlier must go, or a message from set-up could satisfy or spoil the
        // check below.
        Log.ClearRecent();

        f.Game.UIManager.OnClick(MenuActionButtonType.OpenSettings);

        Assert.Equal(!hasSettings, Log.Contains("No PopUp with this name <color=red>Settings</color>"));
        if (hasSettings)
        {
            var settings = popUps.GetPopUp("Settings")!;
            Assert.True(settings.IsActive);
            // The opened pop-up sits directly under the pop-up manager, where its place among its
            // siblings can be compared.
            Assert.Same(popUps.Transform, settings.Transform.Parent);
            Assert.True(TestUi.IsOnTop(settings));
        }
    }

    [Fact]
    public void AClosePopUpButtonClosesItsShopThroughItsOwnOverrideThenClicksWithoutTheRoot()
    {
        using var f = new GameFixture();
        MenuActionButton? close = null;
        // The listener sits on the pop-up, between the button and the root, so an action passed
        // upwards would be recorded there.
        f.PopUps.Add(TestUi.PopUp("Shop", () => new WatchedShopPopUp(), p =>
        {
            p.AddComponent<RecordingListener>();
            close = TestUi.ActionButton<MenuActionButton>(p.Transform, MenuActionButtonType.ClosePopUp);
        }));
        f.Start();
        var shop = (WatchedShopPopUp)f.Game.UIManager.PopUpManager!.GetPopUp("Shop")!;
        shop.Open();
        // Drops whatever opening recorded, leaving only the calls made by the click.
        shop.Calls.Clear();
        var effects = f.EffectsPlayed;

        f.Click(close!);

        // One call, carrying false and the effect count from before the click: the shop's own
        // override ran first and the sound followed.
        Assert.Equal(new[] { (false, effects) }, shop.Calls);
        Assert.Equal((false, false, effects + 1), (shop.IsActive, shop.GameObject.ActiveSelf, f.EffectsPlayed));
        // An empty list shows that the button closed the pop-up itself and forwarded no action up
        // the tree.
        Assert.Empty(shop.GetComponent<RecordingListener>()!.Actions);
    }

    /// <summary>Catches every action a button below it forwards, before the root could.</summary>
    private sealed class RecordingListener : Component, IMenuButtonActionListener
    {
        public List<MenuActionButtonType> Actions { get; } = new();

        public void OnClick(MenuActionButtonType actionType) => Actions.Add(actionType);
    }
}
