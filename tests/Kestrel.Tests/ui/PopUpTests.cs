/*
 * Checks that pop-ups are opened and closed by name, that the pause state drives the one called
 * Pause, and that a PopUpButton switches its target. The tests register pop-ups with the fixture
 * before Start and then go through the PopUpManager, the game's pause or a click. Names must match
 * exactly, case included, and a failed lookup is logged without opening anything.
 */
using Engine.Diagnostics;
using Kestrel.Tests.Support;
using Kestrel.UI.PopUpSystem;

namespace Kestrel.Tests.UI;

public class PopUpTests
{
    [Fact]
    public void SetPopupOpensAboveTheEarlierOnesAndClosesAgain()
    {
        using var f = new GameFixture();
        f.PopUps.Add(TestUi.PopUp("Settings", () => new SettingsPopUp()));
        f.PopUps.Add(TestUi.PopUp("Other"));
        f.Start();
        var popUps = f.Game.UIManager.PopUpManager!;
        var settings = popUps.GetPopUp("Settings")!;
        var other = popUps.GetPopUp("Other")!;
        Assert.False(settings.IsActive || settings.GameObject.ActiveSelf || other.IsActive || other.GameObject.ActiveSelf);

        popUps.SetPopup("Other", true);
        popUps.SetPopup("Settings", true);
        // Resetting the manager leaves open pop-ups open and in the same order.
        popUps.Reset();
        Assert.True(settings.IsActive && TestUi.IsOnTop(settings) && other.IsActive);

        popUps.SetPopup("Settings", false);
        Assert.Equal((false, false, true), (settings.IsActive, settings.GameObject.ActiveSelf, other.GameObject.ActiveSelf));
    }

    /// <summary>
    /// One name is wholly absent and the other differs from a registered name just by its capital
    /// letter; both count as missing.
    /// </summary>
    [Theory]
    [InlineData("Shop")]
    [InlineData("settings")]
    public void AMissingNameIsLoggedBetweenColourTagsAndOpensNothing(string name)
    {
        using var f = new GameFixture();
        f.PopUps.Add(TestUi.PopUp("Settings", () => new SettingsPopUp()));
        f.PopUps.Add(TestUi.PopUp("Pause"));
        f.Start();
        // Start-up messages are dropped so that the log can be compared as a whole.
        Log.ClearRecent();

        f.Game.UIManager.PopUpManager!.SetPopup(name, true);

        Assert.Equal(new[] { $"No PopUp with this name <color=red>{name}</color>" }, Log.Recent.Select(e => e.Message));
        // Passing true includes inactive objects in the search; without it the hidden pop-ups
        // would be skipped and the check would prove nothing.
        Assert.All(f.Game.UIManager.PopUpManager.GameObject.GetComponentsInChildren<PopUp>(true), p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData("Pause", true)]
    [InlineData("pause", false)]
    public void PausingShowsThePausePopUpOnTopEvenTwiceAndUnpausingHidesIt(string name, bool found)
    {
        using var f = new GameFixture();
        f.PopUps.Add(TestUi.PopUp(name));
        f.PopUps.Add(TestUi.PopUp("Other"));
        f.Start();
        var popUps = f.Game.UIManager.PopUpManager!;
        var pause = popUps.GetPopUp(name)!;
        // The missing Pause is already reported during start-up, before anyone pauses.
        Assert.Equal(!found, Log.Contains("No PopUp with this name <color=red>Pause</color>"));

        f.Game.SetPause(true);
        popUps.SetPopup("Other", true);
        // Other has just been opened above it, so pausing a second time has to bring the pause
        // pop-up back to the front. In the lower-case row it stays closed and below.
        f.Game.SetPause(true);
        Assert.Equal((found, found), (pause.IsActive, TestUi.IsOnTop(pause)));

        f.Game.SetPause(false);
        Assert.False(pause.IsActive || pause.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void APopUpButtonClicksThenSwitchesTheShopByDefault(bool setValue)
    {
        using var f = new GameFixture();
        PopUpButton? button = null;
        f.UIContent = root => button = TestUi.Button("Shop Button", root.Transform, new(0f, -600f)).GameObject.AddComponent(new PopUpButton { setValue = setValue });
        f.PopUps.Add(TestUi.PopUp("Shop", () => new WatchedShopPopUp()));
        f.Start();
        var shop = (WatchedShopPopUp)f.Game.UIManager.PopUpManager!.GetPopUp("Shop")!;
        if (!setValue)
        {
            // The button that switches off needs an open shop, or its click would leave no visible
            // change.
            shop.Open();
        }

        // Activations from start-up and from opening the shop are discarded, leaving just what the
        // click causes.
        shop.Calls.Clear();
        var effects = f.EffectsPlayed;

        f.Click(button!);

        Assert.Equal("Shop", button!.popUpName);
        // The watcher notes how many effects had been played when SetActive ran. One more than
        // before the click means that the click sound came first and the shop was switched once.
        Assert.Equal(new[] { (setValue, effects + 1) }, shop.Calls);
        Assert.Equal(setValue, shop.GameObject.ActiveSelf);
    }
}
