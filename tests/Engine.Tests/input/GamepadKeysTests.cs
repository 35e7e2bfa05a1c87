/*
 * Checks how GamepadKeys turns pad buttons into keys, and stick positions into single arrow
 * presses.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Input;

public class GamepadKeysTests
{
    [Theory]
    [InlineData(PadButton.Up, Key.Up)]
    [InlineData(PadButton.Down, Key.Down)]
    [InlineData(PadButton.Left, Key.Left)]
    [InlineData(PadButton.Right, Key.Right)]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Start, Key.P)]
    [InlineData(PadButton.None, Key.None)]
    public void EachButtonIsTheKeyThatDoesItsJob(PadButton button, Key key) => Assert.Equal(key, GamepadKeys.KeyOf(button));

    [Fact]
    public void AStickPushedGivesOneArrowUntilItComesBackNearTheMiddle()
    {
        // One instance sees all the frames in order, because it remembers whether the stick is
        // still pushed. 0.9 gives Right once, 1 and 0.4 give nothing, and 0.1 frees it for the
        // next push. Positive Y is Down, and the longer axis wins: (-0.7, -0.65) is Left.
        var pad = new GamepadKeys();
        var frames = new[]
        {
            (new Vector2(0.2f, 0f), Key.None),
            (new Vector2(0.9f, 0.1f), Key.Right),
            (new Vector2(1f, 0f), Key.None),
            (new Vector2(0.4f, 0f), Key.None),
            (new Vector2(0.1f, 0f), Key.None),
            (new Vector2(0.1f, 0.8f), Key.Down),
            (new Vector2(0f, 0f), Key.None),
            (new Vector2(-0.7f, -0.65f), Key.Left),
            (new Vector2(0f, 0f), Key.None),
            (new Vector2(0.3f, -0.9f), Key.Up),
        };

        Assert.Equal(frames.Select(f => f.Item2), frames.Select(f => pad.Stick(f.Item1)).ToArray());
    }
}
