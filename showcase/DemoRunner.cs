/*
 * Builds a small figure from nested game objects and animates it every frame. Build sets a root at
 * the feet, hangs the shadow and a body from it, and fills the body through Part and Limb. It then
 * hands the moving transforms to the component, whose Update poses them all from one running
 * phase.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Showcase;

/// <summary>The runner built from primitives (a pill body, a ball head, pill legs and arms) walking on the spot.</summary>
internal sealed class DemoRunner : Component
{
    private Transform? _body;
    private Transform? _legFront;
    private Transform? _legBack;
    private Transform? _arm;
    private float _phase;

    public static DemoRunner Build(Vector3 feet)
    {
        var root = new GameObject("Runner");
        root.Transform.Position = feet;
        var shadow = Part(root.Transform, "Shadow", PrimitiveShape.Sphere, new Vector3(0f, 0.02f, 1f), new Vector2(0.9f, 0.16f), Color.Black.WithAlpha(0.16f));
        // One below the order Part gives the rest. The shadow hangs from the root, not the body,
        // so it stays on the ground while the body bobs.
        shadow.SortOrder = 4;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var navy = Color.FromHex("#2B3A67");
        var legBack = Limb(body.Transform, "Leg back", new Vector3(-0.06f, 0.72f, 0.2f), new Vector2(0.2f, 0.72f), navy.Shade(0.8f));
        var legFront = Limb(body.Transform, "Leg front", new Vector3(0.06f, 0.72f, -0.2f), new Vector2(0.2f, 0.72f), navy);
        Part(body.Transform, "Torso", PrimitiveShape.Capsule, new Vector3(0f, 1.25f, 0f), new Vector2(0.56f, 0.95f), Color.FromHex("#FF7A3D"));
        Part(body.Transform, "Head", PrimitiveShape.Sphere, new Vector3(0.02f, 2.0f, 0f), new Vector2(0.62f, 0.62f), Color.FromHex("#FFD6AE"));
        Part(body.Transform, "Eye", PrimitiveShape.Sphere, new Vector3(0.17f, 2.05f, -0.1f), new Vector2(0.1f, 0.1f), Color.FromHex("#1E2440"));
        var arm = Limb(body.Transform, "Arm", new Vector3(0.04f, 1.55f, -0.3f), new Vector2(0.16f, 0.56f), Color.FromHex("#F0642A"));
        var runner = root.AddComponent<DemoRunner>();
        // Update uses these four without a null check, so a working runner has to come from Build.
        runner._body = body.Transform;
        runner._legFront = legFront;
        runner._legBack = legBack;
        runner._arm = arm;
        return runner;
    }

    protected override void Update()
    {
        // Seven radians a second whatever the frame rate: a full stride takes 2π / 7, about 0.9
        // seconds.
        _phase += Engine.Time.Clock.DeltaTime * 7f;
        var swing = MathF.Sin(_phase) * 26f;
        _legFront!.LocalEulerAngles = new Vector3(0f, 0f, swing);
        _legBack!.LocalEulerAngles = new Vector3(0f, 0f, -swing);
        _arm!.LocalEulerAngles = new Vector3(0f, 0f, -swing * 1.2f);
        // Highest (0.06) as the legs pass each other at phase 0, and 0 when they are spread the
        // full 26 degrees at π / 2; Abs makes that two bobs a stride.
        _body!.LocalPosition = new Vector3(0f, MathF.Abs(MathF.Cos(_phase)) * 0.06f, 0f);
    }

    /// <summary>A limb hangs from a joint at <paramref name="joint"/>: the pill sits below it so a turn swings it.</summary>
    private static Transform Limb(Transform parent, string name, Vector3 joint, Vector2 size, Color color)
    {
        var pivot = new GameObject(name);
        pivot.Transform.SetParent(parent, false);
        pivot.Transform.LocalPosition = joint;
        // Puts the joint at the centre of the pill's upper round end: a leg of 0.2 by 0.72 moves
        // down 0.36 - 0.1 = 0.26, which leaves its top 0.1 above the joint.
        Part(pivot.Transform, name + " shape", PrimitiveShape.Capsule, new Vector3(0f, -size.Y * 0.5f + (size.X * 0.5f), 0f), size, color);
        return pivot.Transform;
    }

    private static ShapeRenderer Part(Transform parent, string name, PrimitiveShape shape, Vector3 at, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = new Vector3(size, 1f);
        r.Color = color;
        r.SortOrder = 5;
        return r;
    }
}
