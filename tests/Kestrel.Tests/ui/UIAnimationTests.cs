/*
 * Checks the tweened interface animations: UIItemAnimation, which takes an element from one value
 * to another, and UIHoverAnimation, which keeps it swinging. The tests place an element under the
 * UIManager, start the animation by enabling the component or by calling Animate, step time and
 * read the transform or alpha back. An item animation jumps to its start value at once, even when
 * a delay follows, and takes half a second to reach its end.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Kestrel.Tests.Support;
using Kestrel.UI.Animations;
using static Kestrel.UI.Animations.UIItemAnimation;

namespace Kestrel.Tests.UI;

public class UIAnimationTests
{
    private static GameObject Element(GameFixture f, string name = "Badge") => TestUi.Element(name, f.Game.UIManager.Transform);

    /// <summary>
    /// Returns the one number each kind of animation changes. Rotation is read in world space,
    /// while movement is read as the anchored position relative to the parent.
    /// </summary>
    private static float Read(UIItemAnimationType type, GameObject go) => type switch
    {
        UIItemAnimationType.Scale => go.Transform.LocalScale.X,
        UIItemAnimationType.Move => ((RectTransform)go.Transform).AnchoredPosition.Y,
        UIItemAnimationType.Rotate => go.Transform.EulerAngles.Z,
        _ => go.GetComponent<CanvasGroup>()!.Alpha,
    };

    [Theory]
    [InlineData(UIItemAnimationType.Scale, 0f, 1f)]
    [InlineData(UIItemAnimationType.Move, 300f, 0f)]
    [InlineData(UIItemAnimationType.Rotate, 10f, 90f)]
    [InlineData(UIItemAnimationType.Fade, 0f, 1f)]
    public void EachKindJumpsToItsStartAtOnceAndEndsOnItsEnd(UIItemAnimationType type, float from, float to)
    {
        using var f = new GameFixture().Start();
        var tilted = Element(f, "Tilted");
        // The parent is turned by 30 degrees so that world and local rotation differ. The rotate
        // row ends on 90 in world space; a local rotation would read 120.
        tilted.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var go = TestUi.Element("Badge", tilted.Transform);
        go.AddComponent<CanvasGroup>();
        // With onEnable off nothing plays until Animate is called, so the callback can be handed
        // over with the one run.
        var animation = go.AddComponent(new UIItemAnimation { type = type, onEnable = false, item = go.Transform });
        (animation.from, animation.to) = type switch
        {
            UIItemAnimationType.Move => (new Vector3(0f, from, 0f), new Vector3(0f, to, 0f)),
            UIItemAnimationType.Rotate => (new Vector3(0f, 0f, from), new Vector3(0f, 0f, to)),
            UIItemAnimationType.Fade => (new Vector3(from, 5f, 5f), new Vector3(to, -3f, -3f)),
            _ => (new Vector3(from), new Vector3(to)),
        };
        var done = 0;

        animation.Animate(() => done++);
        Assert.Equal(from, Read(type, go), 3);
        f.StepSeconds(0.25f);
        // Halfway through, the value must have left its start, which rules out an animation that
        // merely jumps at the end.
        Assert.NotEqual(from, Read(type, go), 3);
        f.StepSeconds(0.25f);

        Assert.Equal(to, Read(type, go), 3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void AScaleFromNothingPopsWithAnOvershootEveryTimeItIsEnabled()
    {
        using var f = new GameFixture().Start();
        var go = Element(f);
        // Neither onEnable nor item is set, so this also covers the defaults: the animation plays
        // on enabling and acts on its own element.
        go.AddComponent(new UIItemAnimation { from = Vector3.Zero, to = Vector3.One });

        for (var round = 0; round < 2; round++)
        {
            // The first sample is taken before any step, so it must be exactly the start value. In
            // the second round that proves enabling sets the scale from 1 back to 0.
            var scales = new List<float> { go.Transform.LocalScale.X };
            for (var i = 0; i < 30; i++)
            {
                f.Step();
                scales.Add(go.Transform.LocalScale.X);
            }

            Assert.Equal(0f, scales[0]);
            // The scale rises past 1.05 on its way and still settles on exactly 1.
            Assert.True(scales.Max() > 1.05f);
            Assert.Equal(Vector3.One, go.Transform.LocalScale);
            go.SetActive(false);
            go.SetActive(true);
        }
    }

    [Fact]
    public void AMoveWithADelayJumpsAboveAtOnceWaitsThenSlidesIntoPlace()
    {
        using var f = new GameFixture().Start();
        var go = TestUi.Element("Banner", f.Game.UIManager.Transform);
        var rect = (RectTransform)go.Transform;
        go.AddComponent(new UIItemAnimation
        {
            type = UIItemAnimationType.Move,
            from = new Vector3(0f, 300f, 0f),
            to = Vector3.Zero,
            delay = 0.2f,
        });

        // The start position is taken before the delay runs out, so the banner does not flash at
        // its final place first.
        Assert.Equal(new Vector2(0f, 300f), rect.AnchoredPosition);
        f.StepSeconds(0.18f);
        Assert.Equal(new Vector2(0f, 300f), rect.AnchoredPosition);
        // This is 0.28 s in, past the 0.2 s delay, so the banner is moving. The last wait reaches
        // 0.7 s, the delay plus half a second of movement.
        f.StepSeconds(0.1f);
        Assert.InRange(rect.AnchoredPosition.Y, 1f, 299f);
        f.StepSeconds(0.42f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void AnimatingAgainRestartsFromTheStartAndDropsTheFirstCallback()
    {
        using var f = new GameFixture().Start();
        var go = Element(f);
        var animation = go.AddComponent(new UIItemAnimation { from = Vector3.Zero, to = Vector3.One, onEnable = false, item = go.Transform });
        var calls = new List<string>();
        animation.Animate(() => calls.Add("first"));
        f.StepSeconds(0.3f);

        animation.Animate(() => calls.Add("second"));
        Assert.Equal(Vector3.Zero, go.Transform.LocalScale);
        // It is 0.6 s since the first call, which would have finished at 0.5 s, so an empty list
        // shows that its callback went with it.
        f.StepSeconds(0.3f);
        Assert.Empty(calls);
        f.StepSeconds(0.3f);

        Assert.Equal(new[] { "second" }, calls);
    }

    [Fact]
    public void KillingAnAnimationOfAnotherElementStopsThatElementWhereItStands()
    {
        using var f = new GameFixture().Start();
        var driver = Element(f, "Driver");
        var target = Element(f, "Target");
        // The component sits on Driver but animates Target, so stopping it must look up the tweens
        // of the item and not those of its own element.
        var animation = driver.AddComponent(new UIItemAnimation { from = Vector3.Zero, to = Vector3.One, onEnable = false, item = target.Transform });
        var done = false;
        animation.Animate(() => done = true);
        f.StepSeconds(0.2f);

        animation.KillAnimation();
        var stopped = target.Transform.LocalScale;
        f.StepSeconds(0.5f);

        Assert.False(Tween.IsTweening(target.Transform));
        // The target keeps the scale it had reached, neither returning to the start nor jumping to
        // the end, and the callback is not called.
        Assert.Equal(stopped, target.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, stopped);
        Assert.False(done);
    }

    [Fact]
    public void AHoverWobblesEndlesslyWhileEnabledAndLeavesNoTweenWhileDisabled()
    {
        using var f = new GameFixture().Start();
        var go = Element(f, "Play");
        var hover = go.AddComponent<UIHoverAnimation>();

        // After three seconds a swing that ran just once or a few times would probably be over, so
        // a live tween here points to a repeating one.
        f.StepSeconds(3.1f);
        Assert.True(Tween.IsTweening(go.Transform));
        var angles = new List<Vector3>();
        for (var i = 0; i < 20; i++)
        {
            f.Step();
            angles.Add(go.Transform.LocalEulerAngles);
        }

        // More than ten different angles in twenty steps show real movement, while Z staying at 0
        // shows that the swing tilts the element about the other axes.
        Assert.True(angles.Distinct().Count() > 10);
        Assert.All(angles, a => Assert.Equal(0f, a.Z, 3));

        hover.Enabled = false;
        var still = go.Transform.LocalRotation;
        f.StepSeconds(1f);
        Assert.False(Tween.IsTweening(go.Transform));
        Assert.Equal(still, go.Transform.LocalRotation);
        // Hidden mid-swing, it rests where it began, so hiding and showing never tilts it for good.
        Assert.Equal(Quaternion.Identity, still);

        // Enabling again has to create a new tween, because disabling left none to resume.
        hover.Enabled = true;
        f.StepSeconds(0.2f);
        Assert.True(Tween.IsTweening(go.Transform));
    }

    [Fact]
    public void InterfaceAnimationsPlayOnWhileTheGameIsPaused()
    {
        using var f = new GameFixture().Start();
        // Pausing comes before the components are added, so both animations have to start as well
        // as run with the game's time scale at 0.
        f.Game.SetPause(true);
        var go = Element(f);
        go.AddComponent<CanvasGroup>();
        go.AddComponent(new UIItemAnimation { type = UIItemAnimationType.Fade, from = Vector3.Zero, to = Vector3.One });
        go.AddComponent(new UIHoverAnimation());

        f.StepSeconds(0.3f);
        Assert.NotEqual(Quaternion.Identity, go.Transform.LocalRotation);
        f.StepSeconds(0.2f);

        // The clock is checked at the end to confirm that the fade finished while game time stood
        // still.
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.Alpha);
    }
}
