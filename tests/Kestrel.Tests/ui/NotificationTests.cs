/*
 * Checks the two message services of the interface: notifications that slide in, wait and slide
 * out, and yes/no questions with a callback. WithServices builds the panels for both and starts
 * the game. The notification tests step time and compare the panel's position with Rest and Above,
 * while the question tests click buttons and collect the answers. A notification stops being
 * active when its close begins, but its panel stays visible until the slide out has finished.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.UI;
using Kestrel.Tests.Support;
using Kestrel.UI.NotificationSystem;

namespace Kestrel.Tests.UI;

public class NotificationTests
{
    /// <summary>
    /// Rest is where a shown panel stands, and Above is the higher point where it begins its slide
    /// in and ends its slide out. A Y strictly between 700 and 1000 therefore means that a slide is
    /// running.
    /// </summary>
    private static readonly Vector2 Rest = new(0f, 700f);
    private static readonly Vector2 Above = new(0f, 1000f);

    private static GameFixture WithServices()
    {
        var f = new GameFixture { UIContent = root => { TestUi.Notifications(root); TestUi.Ask(root); } };
        return f.Start();
    }

    private static NotificationPanel Panel(GameFixture f) => f.Game.UIManager.NotificationManager!.panel!;

    private static Vector2 Position(GameFixture f) => ((RectTransform)Panel(f).Transform).AnchoredPosition;

    [Fact]
    public void ANotificationShowsItsTextForTwoSecondsThenSlidesAwayAndHides()
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        var panel = Panel(f);
        Assert.False(panel.GameObject.ActiveSelf);

        // ShowNotification returns the service itself. Without a sprite the image object is
        // switched off, so no empty picture shows beside the text.
        Assert.Same(notifications, notifications.ShowNotification("No Money Enough!"));
        Assert.Equal(("No Money Enough!", false, true), (panel.text!.Value, panel.image!.GameObject.ActiveSelf, panel.GameObject.ActiveSelf));
        f.StepSeconds(0.5f);
        Assert.Equal(Rest, Position(f));
        // The clock stands at 1.95 s here, just short of the two seconds after which the close
        // begins.
        f.StepSeconds(1.45f);
        Assert.True(notifications.IsActive);

        f.StepSeconds(0.1f);
        Assert.False(notifications.IsActive);
        Assert.True(panel.GameObject.ActiveSelf);
        // At 2.05 s the slide out has begun, so the panel is between its two positions and still
        // visible; by 2.35 s it has arrived and is hidden.
        Assert.InRange(Position(f).Y, Rest.Y + 1f, Above.Y - 1f);
        f.StepSeconds(0.3f);
        Assert.Equal((false, Above), (panel.GameObject.ActiveSelf, Position(f)));
    }

    [Fact]
    public void ASecondNotificationCancelsTheFirstCloseAndRestartsTheShow()
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        notifications.ShowNotification("first");
        f.StepSeconds(1.5f);

        notifications.ShowNotification("second", new Sprite("coin"));
        // Although the first message had come to rest, the second puts the panel back to its
        // starting point, so the slide in plays again.
        Assert.Equal(Above, Position(f));
        Assert.Equal(("second", true), (Panel(f).text!.Value, Panel(f).image!.GameObject.ActiveSelf));
        // The first message would have closed at 2 s. It is now 3.4 s since that one but 1.9 s
        // since the second, so the panel must still be up.
        f.StepSeconds(1.9f);
        Assert.True(notifications.IsActive);
        Assert.Equal(Rest, Position(f));

        f.StepSeconds(0.45f);
        Assert.Equal((false, false), (notifications.IsActive, Panel(f).GameObject.ActiveSelf));
    }

    [Fact]
    public void WhilePausedANotificationStaysUpUntilTheGameResumes()
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        f.Game.SetPause(true);

        notifications.ShowNotification("paused");
        f.StepSeconds(5f);
        // The slide in runs despite the pause and reaches Rest, but the two seconds on show do not
        // count down.
        Assert.Equal((true, Rest), (notifications.IsActive, Position(f)));
        f.Game.SetPause(false);
        // The full show time is still owed after five paused seconds, so the close comes about two
        // seconds after resuming.
        f.StepSeconds(2.05f);

        Assert.False(notifications.IsActive);
    }

    /// <summary>
    /// A negative Y is an upward drag here. The limit is strict: -11 dismisses and -10 does not,
    /// while sideways and downward drags leave the panel up.
    /// </summary>
    [Theory]
    [InlineData(0f, -11f, true)]
    [InlineData(-30f, -11f, true)]
    [InlineData(0f, -10f, false)]
    [InlineData(0f, 40f, false)]
    [InlineData(50f, 0f, false)]
    public void DraggingThePanelMoreThanTenPixelsUpDismissesItAndEveryDragIsLogged(float x, float y, bool closes)
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        notifications.ShowNotification("drag me");
        f.StepSeconds(0.5f);

        f.Drag(Panel(f), new Vector2(x, y));

        // The log holds the drag with X negated, so (-30, -11) is logged as (30, -11). Subtracting
        // from zero matters for X = 0: a plain negation would give negative zero, which is printed
        // as -0 and would not match.
        Assert.True(Log.Contains(new Vector2(0f - x, y).ToString()));
        Assert.Equal(!closes, notifications.IsActive);
        // A dismissed panel needs this time to finish sliding out before its object is hidden.
        f.StepSeconds(0.3f);
        Assert.Equal(!closes, Panel(f).GameObject.ActiveSelf);
    }

    [Fact]
    public void ClosingWhileTheOpenAnimationRunsPlaysTheCloseFromItsStart()
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        notifications.ShowNotification("short");
        f.StepSeconds(0.1f);
        Assert.InRange(Position(f).Y, Rest.Y + 1f, Above.Y - 1f);

        notifications.Close();
        // Closing mid-slide jumps the panel to Rest first, so the slide out covers its whole path
        // instead of starting from the halfway point.
        Assert.Equal((false, Rest), (notifications.IsActive, Position(f)));
        f.Step();
        Assert.True(Position(f).Y > Rest.Y);
        f.StepSeconds(0.3f);
        Assert.False(Panel(f).GameObject.ActiveSelf);
    }

    [Fact]
    public void DisablingTheServiceMidShowFreezesThePanelAndNeverCloses()
    {
        using var f = WithServices();
        var notifications = f.Game.UIManager.NotificationManager!;
        notifications.ShowNotification("frozen");
        f.StepSeconds(0.2f);

        // Disabling the component stops both the slide and the pending close, so after 3 s, well
        // past the usual two, the panel is still active at the same spot.
        notifications.Enabled = false;
        var frozen = Position(f);
        f.StepSeconds(3f);

        Assert.DoesNotContain(frozen, new[] { Rest, Above });
        Assert.Equal((true, frozen), (Panel(f).GameObject.ActiveSelf, Position(f)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuestionShowsItsLabelsAndHandsTheAnswerOnceWhenAButtonIsPressed(bool pressYes)
    {
        using var f = WithServices();
        var ask = f.Game.UIManager.AskManager!;
        var answers = new List<bool>();

        ask.Ask("Do You Want To Watch an AD for 20$ ?", answers.Add);
        Assert.Equal(("Do You Want To Watch an AD for 20$ ?", "YES", "No", true), (ask.questionText!.Value, ask.yesButtonText!.Value, ask.noButtonText!.Value, ask.panel!.ActiveSelf));

        var button = pressYes ? ask.yesButton! : ask.noButton!;
        f.Click(button);
        // The second click lands after the panel has been hidden and must not deliver the answer
        // again.
        f.Click(button);

        Assert.Equal(new[] { pressYes }, answers);
        Assert.False(ask.panel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuestionWithoutACallbackIsJustHiddenByEitherButton(bool pressYes)
    {
        using var f = WithServices();
        var ask = f.Game.UIManager.AskManager!;

        // The callback is left out, so a button press has nothing to call and must still hide the
        // panel. The custom labels replace the default YES and No.
        ask.Ask("Nothing to say?", yes: "Sure", no: "Nope");
        Assert.Equal(("Sure", "Nope"), (ask.yesButtonText!.Value, ask.noButtonText!.Value));
        f.Click(pressYes ? ask.yesButton! : ask.noButton!);

        Assert.False(ask.panel!.ActiveSelf);
    }

    [Fact]
    public void ANewQuestionReplacesAnUnansweredOne()
    {
        using var f = WithServices();
        var ask = f.Game.UIManager.AskManager!;
        var answers = new List<string>();
        ask.Ask("First?", a => answers.Add($"first:{a}"));

        ask.Ask("Second?", a => answers.Add($"second:{a}"));
        // The first callback was dropped when the second question was asked, so a single answer is
        // recorded.
        f.Click(ask.yesButton!);

        Assert.Equal(new[] { "second:True" }, answers);
    }

    [Fact]
    public void AFollowUpAskedFromAnAnswerStaysOpenAndGetsItsOwnAnswer()
    {
        using var f = WithServices();
        var ask = f.Game.UIManager.AskManager!;
        var answers = new List<string>();
        ask.Ask("Watch?", a =>
        {
            answers.Add($"watch:{a}");
            // The next question is asked while the first answer is still being handled. If the
            // panel were hidden or the callback cleared after this call, the follow-up would be
            // lost.
            ask.Ask("Really?", b => answers.Add($"really:{b}"));
        });

        f.Click(ask.yesButton!);
        Assert.Equal(("Really?", true), (ask.questionText!.Value, ask.panel!.ActiveSelf));
        f.Click(ask.noButton!);

        Assert.Equal(new[] { "watch:True", "really:False" }, answers);
        Assert.False(ask.panel.ActiveSelf);
    }
}
