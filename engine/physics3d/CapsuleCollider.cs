namespace Engine.Physics3D;

/// <summary>
/// An upright (Y-axis) capsule of total <see cref="Height"/> including both caps; a height below twice the
/// radius makes it a sphere. The radius scales with the larger of the X and Z scale, the height with Y.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    internal override WorldShape GetWorldShape() => Capsule(this, _radius, _height);

    internal static WorldShape Capsule(Collider collider, float radius, float height)
    {
        var c = collider.WorldCenter(out var scale);
        var r = MathF.Abs(radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
        var half = MathF.Max(0f, (MathF.Abs(height * scale.Y) * 0.5f) - r);
        return new WorldShape(ShapeKind.Capsule, c with { Y = c.Y - half }, c with { Y = c.Y + half }, r);
    }
}
