using System.Numerics;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tarn.Content.Data;
using Tarn.Content.Levels;
using Tarn.Core;

namespace Tarn.Content.World;

/// <summary>Builds the fixed and moving pieces of a level: ground, rocks, spikes, drills, shredders and the goal.</summary>
public static class HazardFactory
{
    public static GameObject Ground(GroundSpan span, Transform parent)
    {
        var width = span.To - span.From;
        var go = Child("Ground", parent, new Vector3((span.From + span.To) / 2f, -LevelShapes.GroundDepth / 2f, 0f));
        go.Layer = Layers.Ground;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, LevelShapes.GroundDepth, 2f);
        var soil = go.AddComponent<ShapeRenderer>();
        soil.Shape = PrimitiveShape.Quad;
        soil.Size = new Vector3(width, LevelShapes.GroundDepth, 1f);
        soil.Color = Palette.Soil;
        soil.SortOrder = 1;
        var grass = Child("Grass", go.Transform, new Vector3(0f, 1.9f, 0f));
        var top = grass.AddComponent<ShapeRenderer>();
        top.Shape = PrimitiveShape.Quad;
        top.Size = new Vector3(width, 0.22f, 1f);
        top.Color = Palette.Grass;
        top.SortOrder = 3;
        return go;
    }

    public static GameObject Block(BlockSpec piece, Transform parent)
    {
        var centre = new Vector3(piece.X + (piece.Width / 2f), piece.Y + (piece.Height / 2f), 0f);
        var go = Child(piece.Kind == BlockKind.Rock ? "Rock" : "Spikes", parent, centre);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(piece.Width, piece.Height, 1f);
        if (piece.Kind == BlockKind.Rock)
        {
            go.Layer = Layers.Ground;
            var look = go.AddComponent<ShapeRenderer>();
            look.Shape = PrimitiveShape.Cube;
            look.Size = new Vector3(piece.Width, piece.Height, 1f);
            look.Color = Palette.Rock;
            look.Rounding = 0.15f;
            look.Bevel = true;
            look.SortOrder = 4;
            return go;
        }

        go.Tag = "Obstacle";
        go.Layer = Layers.Hazard;
        box.IsTrigger = true;
        var count = Math.Max(1, (int)MathF.Round(piece.Width / 0.5f));
        for (var i = 0; i < count; i++)
        {
            var spike = Child("Spike", go.Transform, new Vector3(-piece.Width / 2f + ((i + 0.5f) * piece.Width / count), 0f, 0f));
            var look = spike.AddComponent<SpriteRenderer>();
            look.Sprite = new Sprite("spike", VectorShape.Triangle);
            look.Color = Palette.Spike;
            look.Size = new Vector2(piece.Width / count, piece.Height);
            look.SortOrder = 5;
        }

        return go;
    }

    public static GameObject Drill(DrillSpec piece, Transform parent)
    {
        var go = Child("Drill", parent, new Vector3(piece.X, piece.Y, 0f));
        go.Tag = "Obstacle";
        go.Layer = Layers.Hazard;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = piece.Radius;
        sphere.IsTrigger = true;
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = new Sprite("drill", VectorShape.Gear);
        look.Color = Palette.Danger;
        look.Size = new Vector2(piece.Radius * 2.2f, piece.Radius * 2.2f);
        look.SortOrder = 12;
        go.AddComponent(new Drill { speed = new Vector3(0f, 0f, piece.Spin) });
        return go;
    }

    public static GameObject Shredder(ShredderSpec piece, Transform parent)
    {
        // The shredder's front edge starts at piece.X; it is a tall wall that eats the level from behind.
        var centre = LevelShapes.ShredderCentre(piece.X);
        var go = Child("Shredder", parent, new Vector3(centre, 0f));
        go.Tag = "Obstacle";
        go.Layer = Layers.Hazard;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(LevelShapes.ShredderWidth, LevelShapes.ShredderHeight, 2f);
        box.IsTrigger = true;
        var look = go.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Quad;
        look.Size = new Vector3(2f, 16f, 1f);
        look.Color = Palette.Danger.WithAlpha(0.85f);
        look.SortOrder = 20;
        for (var i = 0; i < 14; i++)
        {
            var tooth = Child("Tooth", go.Transform, new Vector3(1.15f, -7.5f + i * 1.1f, 0f));
            var t = tooth.AddComponent<SpriteRenderer>();
            t.Sprite = new Sprite("tooth", VectorShape.ArrowRight);
            t.Color = Palette.Spike;
            t.Size = new Vector2(0.5f, 0.7f);
            t.SortOrder = 21;
        }

        go.AddComponent(new Shredder { moveSpeed = piece.Speed });
        return go;
    }

    public static GameObject Goal(float x, Transform parent)
    {
        var go = Child("Goal", parent, new Vector3(LevelShapes.GoalCentre(x), 0f));
        go.Tag = "Goal";
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(LevelShapes.GoalWidth, LevelShapes.GoalHeight, 2f);
        box.IsTrigger = true;
        go.AddComponent<Tarn.Core.Goal>();
        var pole = Child("Pole", go.Transform, new Vector3(0f, -0.75f, 0f));
        var p = pole.AddComponent<ShapeRenderer>();
        p.Shape = PrimitiveShape.Quad;
        p.Size = new Vector3(0.12f, 4.5f, 1f);
        p.Color = Color.White;
        p.SortOrder = 6;
        var flag = Child("Flag", go.Transform, new Vector3(0.55f, 1f, 0f));
        var f = flag.AddComponent<SpriteRenderer>();
        f.Sprite = new Sprite("flag", VectorShape.ArrowRight);
        f.Color = Palette.Gold;
        f.Size = new Vector2(1f, 0.9f);
        f.SortOrder = 7;
        return go;
    }

    /// <summary>A wide trigger far below the level: a fall into a pit loses the level.</summary>
    public static GameObject KillZone(float from, float to, Transform parent)
    {
        var (centre, size) = LevelShapes.Abyss(from, to);
        var go = Child("Abyss", parent, new Vector3(centre, 0f));
        go.Tag = "Obstacle";
        go.Layer = Layers.Hazard;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 4f);
        box.IsTrigger = true;
        return go;
    }

    private static GameObject Child(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go;
    }
}
