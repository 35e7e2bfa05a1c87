/*
 * Assembles the runner as one root object that carries the collision capsule, the animator and the
 * game components, with a tree of coloured shapes below it. Create wires the same controller,
 * animator and limb pivots into the components that use them and returns the PlayerCharacter. Part
 * makes a bare transform, Shape adds a renderer to one, and Limb puts a shape under a pivot.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Core;

namespace Tarn.Content.World;

/// <summary>Builds the runner: a capsule that walks with collision, its animation states and its posed figure.</summary>
public static class RunnerFactory
{
    private static readonly Color _skin = Color.FromHex("#FFD9B5");
    private static readonly Color _trousers = Color.FromHex("#2D3561");

    public static PlayerCharacter Create(float x, Transform parent, ContentAssets assets)
    {
        var go = new GameObject("Runner") { Tag = "Player", Layer = Layers.Runner };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(x, RunnerBody.StartHeight, 0f);

        var controller = go.AddComponent<CharacterController>();
        controller.Radius = RunnerBody.Radius;
        controller.Height = RunnerBody.Height;
        // Raised by half the height, the capsule has its bottom at the root's origin, so the
        // root's position marks the feet and the figure's heights are measured from there.
        controller.Center = new Vector3(0f, RunnerBody.Height / 2f, 0f);
        controller.StepOffset = RunnerBody.StepOffset;
        controller.SlopeLimit = 50f;

        var animator = go.AddComponent<Animator>();
        RunnerAnimations.Configure(animator);

        // The visible parts hang from this child, so posing it moves the whole figure and leaves
        // the capsule on the root where it is.
        var body = Part("Body", go.Transform, Vector3.Zero);
        var backArm = Limb("Back Arm", body, new Vector3(-0.02f, 1.42f, 0.1f), new Vector3(0.13f, 0.62f, 1f), _skin, 8);
        var backLeg = Limb("Back Leg", body, new Vector3(-0.04f, 0.82f, 0.1f), new Vector3(0.17f, 0.84f, 1f), _trousers, 9);
        var torso = Shape("Torso", body, new Vector3(0f, 1.2f, 0f), PrimitiveShape.Capsule, new Vector3(0.44f, 0.78f, 1f), Color.FromHex("#FF8A3D"), 11);
        var frontLeg = Limb("Front Leg", body, new Vector3(0.04f, 0.82f, -0.1f), new Vector3(0.17f, 0.84f, 1f), _trousers, 12);
        Shape("Head", body, new Vector3(0.02f, 1.82f, 0f), PrimitiveShape.Sphere, new Vector3(0.44f, 0.44f, 1f), _skin, 13);
        Shape("Eye", body, new Vector3(0.13f, 1.86f, -0.1f), PrimitiveShape.Sphere, new Vector3(0.08f, 0.08f, 1f), Color.FromHex("#2E3350"), 14);
        var frontArm = Limb("Front Arm", body, new Vector3(0.02f, 1.42f, -0.1f), new Vector3(0.13f, 0.62f, 1f), _skin, 15);

        go.AddComponent(new RunnerFigure
        {
            animator = animator,
            body = body,
            frontLeg = frontLeg,
            backLeg = backLeg,
            frontArm = frontArm,
            backArm = backArm,
        });
        // Only the torso is listed for tinting; skin and trousers keep the colours set here.
        go.AddComponent(new RunnerLook { shopName = assets.Looks.ShopName, tinted = new List<ShapeRenderer> { torso } });
        return go.AddComponent(new PlayerCharacter
        {
            // The level is spawned into a scene that already holds the puzzle: the runner waits while it animates.
            playerController = GameObject.FindFirstObjectOfType<PlayerController>(),
            controller = controller,
            animator = animator,
            groundLayer = Layers.GroundMask,
            collideLayer = Layers.CollideMask,
            jumpSound = assets.JumpSound,
            landSound = assets.LandSound,
        });
    }

    private static Transform Part(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static ShapeRenderer Shape(string name, Transform parent, Vector3 local, PrimitiveShape shape, Vector3 size, Color color, int order)
    {
        var t = Part(name, parent, local);
        var r = t.GameObject.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Color = color;
        // The base of 30 keeps the figure in front of the level: its parts land on 38 to 45, while
        // tiles use 10 and 11 and the shredder's teeth 21.
        r.SortOrder = 30 + order;
        return r;
    }

    /// <summary>A limb hanging from its joint: the pivot is at the joint, the shape below it.</summary>
    private static Transform Limb(string name, Transform parent, Vector3 joint, Vector3 size, Color color, int order)
    {
        var pivot = Part(name, parent, joint);
        // The joint sits at the centre of the capsule's rounded upper end, so the limb turns about
        // it without a gap. A leg of 0.17 by 0.84 is shifted by -0.42 + 0.085 = -0.335; from a
        // joint at 0.82 its tip reaches down to 0.065, just above the feet line.
        Shape("Shape", pivot, new Vector3(0f, -size.Y / 2f + (size.X / 2f), 0f), PrimitiveShape.Capsule, size, color, order);
        return pivot;
    }
}
