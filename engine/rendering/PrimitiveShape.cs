namespace Engine.Rendering;

/// <summary>The solid a <see cref="ShapeRenderer"/> stands for; the side view draws its silhouette.</summary>
public enum PrimitiveShape
{
    /// <summary>A box: a rectangle, rounded by <see cref="ShapeRenderer.Rounding"/>.</summary>
    Cube,

    /// <summary>A ball: a circle (an ellipse when the size is not square).</summary>
    Sphere,

    /// <summary>A pill: a rectangle with fully rounded ends.</summary>
    Capsule,

    /// <summary>A standing cylinder: a rectangle.</summary>
    Cylinder,

    /// <summary>A flat card facing the camera: a rectangle.</summary>
    Quad,
}
