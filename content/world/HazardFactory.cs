using System.Numerics;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Content.Levels;
using Tarn.Core;

namespace Tarn.Content.World;

/// <summary>Builds the fixed and moving pieces of a level: ground, pits, rocks, spikes, drills, shredders and the goal.</summary>
public static class HazardFactory
{
    /// <summary>How far the soil and the pits are drawn below the ground's slab, so the view never looks under the level.</summary>
    public const float DrawnDepth = 40f;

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
        var deep = Child("Deep Soil", go.Transform, new Vector3(0f, -(LevelShapes.GroundDepth + DrawnDepth) / 2f, 0f));
        var under = deep.AddComponent<ShapeRenderer>();
        under.Shape = PrimitiveShape.Quad;
        under.Size = new Vector3(width, DrawnDepth, 1f);
        under.Color = Palette.SoilDeep;
        under.SortOrder = 1;
        Pebbles(go.Transform, width);
        return go;
    }

    /// <summary>Stones strewn through the soil in a fixed pattern, so the ground below the level reads as earth.</summary>
    private static void Pebbles(Transform ground, float width)
    {
        const float spacing = 2.7f;
        var top = LevelShapes.GroundDepth / 2f;
        var count = (int)MathF.Floor((width - 1f) / spacing);
        for (var i = 0; i < count; i++)
        {
            // Two stones a column, one in each band of soil, at heights that only repeat after a few columns.
            var x = -width / 2f + 1f + (i * spacing) + ((i * 7 % 5) * 0.3f);
            Pebble(ground, width, new Vector2(x, top - 1.1f - ((i * 3 % 5) * 0.55f)), new Vector2(0.55f + ((i % 3) * 0.2f), 0.32f + ((i % 2) * 0.1f)), Palette.Darker(Palette.Soil, 0.14f));
            Pebble(ground, width, new Vector2(x + 1.3f, top - LevelShapes.GroundDepth - 2f - ((i * 5 % 7) * 1.1f)), new Vector2(0.8f + ((i % 3) * 0.3f), 0.45f + ((i % 2) * 0.15f)), Palette.Darker(Palette.SoilDeep, 0.16f));
        }
    }

    private static void Pebble(Transform ground, float width, Vector2 at, Vector2 size, Color color)
    {
        // None reaches over the ground's end into a pit.
        if (MathF.Abs(at.X) + (size.X / 2f) > (width / 2f) - 0.2f)
        {
            return;
        }

        var go = Child("Pebble", ground, new Vector3(at, 0f));
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = new Sprite("pebble", VectorShape.RoundedRectangle, 0.5f);
        look.Color = color;
        look.Size = size;
        look.SortOrder = 2;
    }

    /// <summary>The dark of a gap in the ground from <paramref name="from"/> to <paramref name="to"/>, drawn behind the boards that bridge it.</summary>
    public static GameObject Pit(float from, float to, Transform parent)
    {
        var depth = LevelShapes.GroundDepth + DrawnDepth;
        var go = Child("Pit", parent, new Vector3((from + to) / 2f, -depth / 2f, 0f));
        var look = go.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Quad;
        look.Size = new Vector3(to - from, depth, 1f);
        look.Color = Palette.Pit;
        look.SortOrder = 1;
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
        var size = new Vector2(piece.Width / count, piece.Height);
        for (var i = 0; i < count; i++)
        {
            // A dark edge against the sky, a light blade against the dark of a pit.
            var spike = Child("Spike", go.Transform, new Vector3(-piece.Width / 2f + ((i + 0.5f) * piece.Width / count), 0f, 0f));
            var edge = spike.AddComponent<SpriteRenderer>();
            edge.Sprite = new Sprite("spike", VectorShape.Triangle);
            edge.Color = Palette.SpikeEdge;
            edge.Size = size;
            edge.SortOrder = 5;
            var blade = Child("Blade", spike.Transform, new Vector3(0f, -size.Y * 0.12f, 0f));
            var look = blade.AddComponent<SpriteRenderer>();
            look.Sprite = new Sprite("spike", VectorShape.Triangle);
            look.Color = Palette.Spike;
            look.Size = new Vector2(size.X * 0.62f, size.Y * 0.66f);
            look.SortOrder = 6;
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
        look.Color = Palette.Drill;
        look.Symbol = VectorShape.Circle;
        look.SymbolColor = Palette.DrillHub;
        look.SymbolScale = 0.34f;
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
        // Drawn far taller than what it kills with, so no view, however far out, sees where the wall ends.
        var look = go.AddComponent<ShapeRenderer>();
        look.Shape = PrimitiveShape.Quad;
        look.Size = new Vector3(LevelShapes.ShredderWidth, LevelShapes.ShredderHeight + (2f * DrawnDepth), 1f);
        look.Color = Palette.Shredder;
        look.SortOrder = 20;
        const float toothWidth = 0.5f;
        const float toothSpacing = 1.1f;
        var at = (LevelShapes.ShredderWidth / 2f) + LevelShapes.ShredderTeeth - (toothWidth / 2f);
        for (var y = -14f; y <= 18f; y += toothSpacing)
        {
            var tooth = Child("Tooth", go.Transform, new Vector3(at, y, 0f));
            var t = tooth.AddComponent<SpriteRenderer>();
            t.Sprite = new Sprite("tooth", VectorShape.ArrowRight);
            t.Color = Palette.ShredderTeeth;
            t.Size = new Vector2(toothWidth, 0.7f);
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
        // Placed from the goal's centre: the pole stands on the ground, the flag flies at its top.
        var centreY = LevelShapes.GoalCentre(x).Y;
        var pole = Child("Pole", go.Transform, new Vector3(0f, (LevelShapes.PoleHeight / 2f) - centreY, 0f));
        var p = pole.AddComponent<ShapeRenderer>();
        p.Shape = PrimitiveShape.Quad;
        p.Size = new Vector3(0.12f, LevelShapes.PoleHeight, 1f);
        p.Color = Color.White;
        p.SortOrder = 6;
        var flag = Child("Flag", go.Transform, new Vector3(0.05f + (LevelShapes.FlagWidth / 2f), LevelShapes.FlagY - centreY, 0f));
        var f = flag.AddComponent<SpriteRenderer>();
        f.Sprite = new Sprite("flag", VectorShape.ArrowRight);
        f.Color = Palette.Gold;
        f.Size = new Vector2(LevelShapes.FlagWidth, LevelShapes.FlagHeight);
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
