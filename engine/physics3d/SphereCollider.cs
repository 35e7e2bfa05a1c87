namespace Engine.Physics3D;

/// <summary>A sphere of <see cref="Radius"/>, scaled by the largest axis of the object's lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var c = WorldCenter(out var scale);
        var r = MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new WorldShape(ShapeKind.Sphere, c, c, r);
    }
}
