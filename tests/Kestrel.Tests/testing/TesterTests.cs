/*
 * Drives a Tester inside a running game and checks the effect of its keys on score, experience,
 * notifications and money, and the colour it gives its sprite. WithTester builds the game, a
 * two-item shop and the Tester, then steps so the component is running before a test touches it.
 * The tests press keys or buttons through the fixture, let game time pass where a timer matters,
 * and read the results from the game's managers.
 */
using Engine.Diagnostics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Kestrel.ShopSystem;
using Kestrel.Testing;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Testing;

public class TesterTests
{
    private const string Question = "Do You Want To Watch an AD for 20$ ?";

    private static Shop Looks() => new()
    {
        Name = "Looks",
        shopName = "Looks",
        items = new List<ShopItem>
        {
            new() { Name = "Plain", isFree = true, color = Color.FromHex("#336699") },
            new() { Name = "Gold", isFree = true, color = new Color(1f, 0.8f, 0.1f, 0.5f) },
        },
    };

    private static (GameFixture Fixture, Tester Tester) WithTester()
    {
        // Both the notification panel and the question panel are built, because the N and P tests
        // reach for them through the UIManager.
        var f = new GameFixture { UIContent = root => { TestUi.Notifications(root); TestUi.Ask(root); } };
        var looks = Looks();
        // The shop has to be registered before Start, and the same instance goes to the Tester, so
        // a change of item made on it later reaches the sprite.
        f.Shops.Add(looks);
        f.Start();
        var go = new GameObject("Tester");
        var tester = go.AddComponent(new Tester { spriteRenderer = go.AddComponent<SpriteRenderer>(), shop = looks });
        f.Step();
        return (f, tester);
    }

    [Fact]
    public void QuickPressesOfAAddScoreAndCountASuccessionThatEndsHalfASecondLater()
    {
        var (f, tester) = WithTester();
        // The fixture arrives inside a tuple, so this separate declaration is what disposes it
        // when the test ends.
        using var _ = f;
        var events = new List<string>();
        tester.Counter!.OnStartCounting += c => events.Add($"counting:{c}");
        tester.Counter.OnCountingChanged += n => events.Add($"count:{n}");

        f.Press(Key.A);
        f.StepSeconds(0.1f);
        f.Press(Key.A);
        f.Press(Key.A);
        // Each press restarts the half second: 0.45 s after the last one the succession still
        // runs, and at 0.55 s it has ended.
        f.StepSeconds(0.45f);
        Assert.True(tester.Counter.IsCounting);
        f.StepSeconds(0.1f);

        Assert.Equal(3, f.Game.ScoreManager.CurrentScore);
        Assert.Equal(new[] { "counting:True", "count:1", "count:2", "count:3", "counting:False" }, events);
    }

    [Fact]
    public void KeysOfOneFrameAreAllHandledAndLAddsAHundredExperienceInOneGo()
    {
        var (f, _) = WithTester();
        using var __ = f;
        var levelUps = 0;
        f.Game.CurrentLevel.OnLevelUp += () => levelUps++;

        // Both keys go down together, so a handler that stopped at the first key found would miss
        // the score or the experience.
        f.Press(Key.L, Key.A);

        Assert.Equal((5, 0, 1), (f.Game.CurrentLevel.Level, f.Game.CurrentLevel.CurrentXp, f.Game.ScoreManager.CurrentScore));
        // Reaching level 5 raises a single event, not one per level gained.
        Assert.Equal(1, levelUps);
    }

    [Fact]
    public void NReplacesTheShownNotificationAndRestartsItsTime()
    {
        var (f, _) = WithTester();
        using var __ = f;
        var notifications = f.Game.UIManager.NotificationManager!;
        notifications.ShowNotification("No Money Enough!");
        f.StepSeconds(1.5f);

        f.Press(Key.N);
        // By now 3.4 s have passed since the first message, so its own two-second close would have
        // hidden the panel had it not been cancelled.
        f.StepSeconds(1.9f);
        Assert.Equal(("New Notification From Tester", true), (notifications.panel!.text!.Value, notifications.IsActive));
        f.StepSeconds(0.15f);

        Assert.False(notifications.IsActive);
    }

    [Theory]
    [InlineData(true, 30.0, "True")]
    [InlineData(false, 10.0, "False")]
    public void PAsksForAnAdAndOnlyTheLastQuestionPaysTwentyOnYes(bool yes, double money, string logged)
    {
        var (f, _) = WithTester();
        using var __ = f;
        var ask = f.Game.UIManager.AskManager!;

        f.Press(Key.P);
        // The second press replaces the open question. Were both callbacks kept, yes would pay
        // twice and give 50 instead of 30, and two lines would be logged.
        f.Press(Key.P);
        Assert.Equal((Question, "YES", "No", true), (ask.questionText!.Value, ask.yesButtonText!.Value, ask.noButtonText!.Value, ask.panel!.ActiveSelf));
        Log.ClearRecent();
        f.Click(yes ? ask.yesButton! : ask.noButton!);

        Assert.Equal(money, f.Game.CurrencyManager.Money.CurrentAmount);
        Assert.Equal(new[] { logged }, Log.Recent.Select(e => e.Message));
    }

    [Fact]
    public void TheSpriteTakesTheColourOfTheShopsCurrentItemAtOnce()
    {
        var (f, tester) = WithTester();
        using var _ = f;
        var sprite = tester.spriteRenderer!;
        var looks = tester.shop!;
        Assert.Equal(Color.FromHex("#336699"), sprite.Color);

        looks.ChangeCurrentItem(looks.Items[1]);

        Assert.Equal(new Color(1f, 0.8f, 0.1f, 0.5f), sprite.Color);
    }
}
