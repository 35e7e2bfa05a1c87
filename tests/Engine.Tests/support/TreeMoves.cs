using Engine.Random;
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>The moves of an object in its tree that the random-change tests make, each the same everywhere.</summary>
public static class TreeMoves
{
    /// <summary>
    /// Moves <paramref name="go"/> under <paramref name="parent"/>, keeping its place in the world or not, or (when
    /// that cannot be, and one time in four) to the top of its scene.
    /// </summary>
    public static void Reparent(RandomSource random, GameObject go, GameObject? parent)
    {
        if (parent is null || parent.IsDestroyed || parent.Transform.IsChildOf(go.Transform) || random.Range(0, 4) == 0)
        {
            go.Transform.SetParent(null);
        }
        else
        {
            go.Transform.SetParent(parent.Transform, random.Range(0, 2) == 0);
        }
    }
}
