/*
 * Drives a character controller through small box scenes and checks where each move leaves it and
 * what velocity, grounded state and collision flags it reports. A test creates a TestHost, then
 * calls Runner, which lays the floor, places the controller and steps one frame. It may then add
 * obstacles with Box from PhysicsTests before calling Move. Expected positions come from box
 * faces, a body radius of 0.5 and the skin gap. Velocities are the distance actually covered
 * divided by the frame time, so blocked motion must not show up in them.
 */
using System.Numerics;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Tests.Support;
using static Engine.Tests.Physics3D.PhysicsTests;

namespace Engine.Tests.Physics3D;

public class CharacterControllerTests
{
    private const float Dt = 1f / 60f;
    private const float Skin = 0.01f;

    [Fact]
    public void AWallStopsTheMoveAtTheSkinAndVelocityIsWhatActuallyHappened()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        // The wall spans x from 2 to 3, so the centre must stop at 2 - 0.5 - 0.01 = 1.49 although
        // the move asks for 3.
        Box("wall", new Vector3(2.5f, 1.5f, 0), new Vector3(1, 3, 2));

        var flags = runner.Move(new Vector3(3, 0, 0));

        Assert.Equal(2f - 0.5f - Skin, runner.Transform.Position.X, 4);
        Assert.Equal(CollisionFlags.Sides, flags);
        // 1.49 units in a sixtieth of a second is 89.4, not the 180 asked for. Dividing by Dt
        // multiplies position error by 60, hence the single decimal.
        Assert.Equal((2f - 0.5f - Skin) / Dt, runner.Velocity.X, 1);
    }

    [Fact]
    public void AMoveIntoAWallSlidesAlongIt()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        // The near face is at x = 0.6, leaving 0.09 of travel along x once radius and skin are
        // taken off. The full unit along z must survive the contact.
        Box("wall", new Vector3(1.1f, 1.5f, 0), new Vector3(1, 3, 20));

        runner.Move(new Vector3(1, 0, 1));

        Approx.Equal(new Vector3(0.1f - Skin, Skin, 1), runner.Transform.Position, 1e-3f);
    }

    [Theory]
    [InlineData(0.25f, 0.3f, true)]
    [InlineData(0.3f, 0.3f, true)]
    [InlineData(0.35f, 0.3f, false)]
    [InlineData(0.9f, 1f, true)]
    [InlineData(0.9f, 0.3f, false)]
    public void AWalkClimbsAStepNoHigherThanTheStepOffset(float height, float stepOffset, bool climbs)
    {
        using var t = new TestHost();
        var runner = Runner(t);
        runner.StepOffset = stepOffset;
        // The step covers x from 2 to 4. Thirty moves of 5/60 add up to 2.5 units, enough to get
        // onto it but not to walk off its far side.
        Box("step", new Vector3(3, height / 2, 0), new Vector3(2, height, 2));

        for (var frame = 0; frame < 30; frame++)
        {
            t.Step();
            // The small downward part presses the runner onto the surface, so a climb ends resting
            // at height + Skin and grounded.
            runner.Move(new Vector3(5 * Dt, -2 * Dt, 0));
        }

        var p = runner.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2f, $"stuck at {p}");
            Assert.Equal(height + Skin, p.Y, 4);
            Assert.True(runner.IsGrounded);
        }
        else
        {
            Approx.Equal(new Vector3(2f - 0.5f - Skin, Skin, 0), p, 1e-3f);
            Assert.Equal(0f, runner.Velocity.X);
        }
    }

    [Fact]
    public void AMoveDownFallsFreelyAndLandsGrounded()
    {
        using var t = new TestHost();
        var runner = Runner(t, feet: 3f);
        var speed = -2f;
        var heights = new List<float>();

        for (var frame = 0; frame < 60; frame++)
        {
            t.Step();
            // Gravity builds up only while the previous move left the runner in the air, so the
            // flag read here is always one move old.
            speed += runner.IsGrounded ? 0f : -20f * Dt;
            runner.Move(new Vector3(0, speed * Dt, 0));
            heights.Add(runner.Transform.Position.Y);
        }

        // The first frame already includes one step of gravity: speed is -2 - 20/60 = -2.333,
        // which takes the feet from 3 to about 2.961.
        Assert.Equal(3f + (-2f - (20f * Dt)) * Dt, heights[0], 4);
        Assert.Equal(Skin, heights[^1], 4);
        Assert.True(runner.IsGrounded);
        // A downward move is still being requested on the last frame, but the floor absorbs it, so
        // the reported velocity must be zero.
        Assert.Equal(Vector3.Zero, runner.Velocity);
    }

    [Fact]
    public void WalkingOnFlatGroundReportsTheWalkingSpeed()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        t.Step();

        runner.Move(new Vector3(5 * Dt, -2 * Dt, 0));

        // The runner already rests a skin above the floor, so the downward request yields no
        // travel and y velocity is 0 rather than -2.
        Approx.Equal(new Vector3(5, 0, 0), runner.Velocity, 1e-3f);
        Assert.Equal(5 * Dt, runner.Transform.Position.X, 5);
        Assert.True(runner.IsGrounded);
    }

    [Fact]
    public void DuringAPauseAMoveChangesNothingAndVelocityIsZero()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        // The step after this runs with time stopped. Dividing a zero displacement by a zero frame
        // time would give NaN, so the test pins velocity to exactly zero.
        t.Host.Clock.TimeScale = 0f;
        t.Step();

        runner.Move(Vector3.Zero);

        Assert.Equal(Vector3.Zero, runner.Velocity);
        Assert.Equal(new Vector3(0, Skin, 0), runner.Transform.Position);
    }

    [Fact]
    public void ADisabledControllerDoesNotMove()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        var before = runner.Transform.Position;
        runner.Enabled = false;

        Assert.Equal(CollisionFlags.None, runner.Move(new Vector3(3, -1, 0)));
        Assert.Equal(before, runner.Transform.Position);
    }

    [Fact]
    public void CollidersOnTheControllersOwnLayerDoNotBlockIt()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        runner.GameObject.Layer = 3;
        // The box fills x from 1 to 2, right across the path, so reaching x = 3 proves it was
        // passed through. The floor stays on layer 0.
        Box("teammate", new Vector3(1.5f, 1, 0), new Vector3(1, 2, 2), layer: 3);

        runner.Move(new Vector3(3, 0, 0));

        Assert.Equal(3f, runner.Transform.Position.X, 4);
    }

    [Theory]
    [InlineData(3.5f, true)]
    [InlineData(2.5f, false)]
    public void APieceThatComesDownOntoTheCapsuleLiftsItOnTopWhenThereIsRoom(float ceilingBottom, bool lifted)
    {
        using var t = new TestHost();
        var runner = Runner(t);
        // The tile's top will be 1 above the floor, so the step offset has to exceed 1 for the
        // lift to be allowed.
        runner.StepOffset = 1.05f;
        var piece = Box("tile", new Vector3(0.2f, 2.5f, 0), new Vector3(1, 1, 1));
        Box("ceiling", new Vector3(0f, ceilingBottom + 0.5f, 0f), new Vector3(4, 1, 4));
        t.Step();

        // The tile drops from 2..3 to 0..1 in height and now overlaps the capsule. No step
        // follows, so Move itself has to see the new place. Standing on top puts the feet at 1.01,
        // which leaves 2.49 below the higher ceiling but only 1.49 below the lower one, too little
        // for the body.
        piece.Transform.Position = new Vector3(0.2f, 0.5f, 0);
        runner.Move(new Vector3(0, -0.05f, 0));

        Assert.Equal(lifted ? 1f + Skin : Skin, runner.Transform.Position.Y, 3);
    }

    [Fact]
    public void AMoveResultPutBackIsReportedUntilTheNextMove()
    {
        using var t = new TestHost();
        var runner = Runner(t);
        runner.Move(new Vector3(5 * Dt, -2 * Dt, 0));
        var (velocity, grounded, flags) = (runner.Velocity, runner.IsGrounded, runner.CollisionFlags);
        t.Step();
        // Moving up overwrites the captured result with an airborne one, so the restore below has
        // something to undo.
        runner.Move(new Vector3(0, 1, 0));
        var position = runner.Transform.Position;

        runner.RestoreMoveResult(velocity, grounded, flags);

        Assert.Equal((velocity, true, CollisionFlags.Below), (runner.Velocity, runner.IsGrounded, runner.CollisionFlags));
        Assert.Equal(position, runner.Transform.Position);
        runner.Move(new Vector3(0, 1, 0));
        // The restored grounded state must not stick: the next upward move computes its own
        // result.
        Assert.False(runner.IsGrounded);
    }

    /// <summary>A runner standing on a long floor whose top is at y = 0, its feet a skin above it.</summary>
    private static CharacterController Runner(TestHost t, float feet = Skin)
    {
        // Half the thickness of 1 puts the top at y = 0. The floor reaches 50 units either way
        // along x but only 2 along z, which limits sideways moves in tests.
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 4));
        var go = new GameObject("runner");
        go.Transform.Position = new Vector3(0, feet, 0);
        var controller = go.AddComponent<CharacterController>();
        t.Step();
        return controller;
    }
}
