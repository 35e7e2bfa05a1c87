using System.Numerics;
using Engine.Physics3D;
using Engine.Scenes;
using Tarn.Content.Data;

namespace Tarn.Tests.Support;

/// <summary>Pieces a test drops into a running level: solid boxes the runner meets, triggers it touches.</summary>
public static class Pieces
{
    /// <summary>A solid box on the ground layer from (left, bottom), <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static GameObject Solid(float left, float bottom, float width, float height, string name = "Box") =>
        Box(name, left, bottom, width, height, Layers.Ground, "Untagged", trigger: false);

    /// <summary>A trigger box tagged "Obstacle" centred on <paramref name="centre"/>.</summary>
    public static GameObject Obstacle(Vector3 centre, float size = 1f, string name = "Obstacle") =>
        Box(name, centre.X - (size / 2f), centre.Y - (size / 2f), size, size, Layers.Hazard, "Obstacle", trigger: true);

    public static GameObject Box(string name, float left, float bottom, float width, float height, int layer, string tag, bool trigger)
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.Transform.Position = new Vector3(left + (width / 2f), bottom + (height / 2f), 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 1f);
        box.IsTrigger = trigger;
        return go;
    }
}
