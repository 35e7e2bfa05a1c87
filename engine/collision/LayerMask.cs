namespace Engine.Collision;

/// <summary>
/// A set of physics layers (0 to 31) as a bit mask; 2D and 3D queries only see colliders whose object's
/// layer is in the mask.
/// </summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(-1);

    /// <summary>No layer: a query with it finds nothing.</summary>
    public static LayerMask Nothing => new(0);

    /// <summary>The mask holding exactly the given layers; layers outside 0 to 31 are refused.</summary>
    public static LayerMask GetMask(params ReadOnlySpan<int> layers)
    {
        var value = 0;
        foreach (var layer in layers)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(layer);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
            value |= 1 << layer;
        }

        return new LayerMask(value);
    }

    /// <summary>Whether <paramref name="layer"/> is in the mask; a layer outside 0 to 31 never is.</summary>
    public bool Contains(int layer) => (uint)layer < 32u && (Value & (1 << layer)) != 0;

    public static implicit operator LayerMask(int value) => new(value);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static LayerMask FromInt32(int value) => new(value);

    public int ToInt32() => Value;
}
