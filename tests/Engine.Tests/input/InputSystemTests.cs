/*
 * Drives InputSystem from a queued source and checks what a frame sees of it. Events queued before
 * a step are visible during that step, and the presses among them are gone after the next. The
 * tests read this from the system itself, from the static shortcuts inside a component's update,
 * and from the focus and pause callbacks.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public class InputSystemTests
{
    [Fact]
    public void A_press_and_release_in_one_frame_are_both_seen_in_that_frame()
    {
        using var t = new TestHost();
        var source = new QueuedInputSource();
        var input = t.Host.Get<InputSystem>();
        input.Source = source;

        source.Down(10, 20);
        source.Up(30, 40);
        source.Press(Key.R);
        t.Step();
        // The values are copied out here because the next step overwrites them. The press keeps
        // its own position, (10, 20), while the pointer has moved on to (30, 40).
        var first = (input.PointerPressedThisFrame, input.PointerReleasedThisFrame, input.PointerHeld, input.PointerPressPosition, input.PointerPosition, input.GetKeyDown(Key.R));
        t.Step();
        var second = (input.PointerPressedThisFrame, input.PointerReleasedThisFrame, input.PointerHeld, input.GetKeyDown(Key.R));

        Assert.Equal((true, true, false, new Vector2(10, 20), new Vector2(30, 40), true), first);
        Assert.Equal((false, false, false, false), second);
    }

    [Fact]
    public void The_static_shortcuts_read_the_current_host()
    {
        using var t = new TestHost();
        var source = new QueuedInputSource();
        t.Host.Get<InputSystem>().Source = source;
        var seen = new List<string>();
        new GameObject("Reader").AddComponent<Probe>().onUpdate = _ =>
        {
            // The full name is needed: inside this namespace a bare Input means the namespace
            // Engine.Tests.Input.
            if (Engine.Input.Input.GetKeyDown(Key.R))
            {
                seen.Add($"R in frame {t.Host.Clock.FrameCount}");
            }

            if (Engine.Input.Input.PointerPressedThisFrame)
            {
                seen.Add($"press at {Engine.Input.Input.PointerPosition}");
            }
        };

        // An empty frame first, so the events land in frame 2. The two steps after it show that
        // frame 3 does not see them again.
        t.Step();
        source.Press(Key.R);
        source.Down(5, 6);
        t.Step(2);

        Assert.Equal(new[] { "R in frame 2", "press at <5, 6>" }, seen);
    }

    [Fact]
    public void Focus_and_pause_events_reach_the_components_when_forwarded()
    {
        using var t = new TestHost();
        var source = new QueuedInputSource();
        var input = t.Host.Get<InputSystem>();
        input.Source = source;
        input.ForwardApplicationEvents = true;
        var heard = new List<string>();
        input.OnFocusChanged += f => heard.Add($"event focus {f}");
        // The event handler and the component write to one list, which also checks their order:
        // the event comes before the component.
        new GameObject("Listener").AddComponent<AppListener>().heard = heard;

        source.Focus(false);
        source.Pause(true);
        t.Step();

        Assert.Equal(new[] { "event focus False", "component focus False", "component pause True" }, heard);
        Assert.False(input.HasFocus);
        Assert.True(input.IsPaused);
    }

    private sealed class AppListener : Component
    {
        /// <summary>
        /// Set only after AddComponent returns, so the callbacks allow for null.
        /// </summary>
        public List<string>? heard;

        protected override void OnApplicationFocus(bool hasFocus) => heard?.Add($"component focus {hasFocus}");

        protected override void OnApplicationPause(bool paused) => heard?.Add($"component pause {paused}");
    }
}
