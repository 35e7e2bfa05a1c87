using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleBurst"/>, in world units and seconds.</summary>
public struct Particle
{
    public Vector2 Position { get; set; }

    public Vector2 Velocity { get; set; }

    public float Age { get; set; }

    public float Lifetime { get; set; }

    public Color Color { get; set; }

    /// <summary>Diameter at birth; it shrinks to nothing over the lifetime.</summary>
    public float StartSize { get; set; }

    /// <summary>How far through its life, 0 to 1.</summary>
    public readonly float Progress => Lifetime <= 0f ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);

    /// <summary>The diameter now: full for the first half of its life, then shrinking to zero.</summary>
    public readonly float Size => StartSize * Math.Clamp(2f * (1f - Progress), 0f, 1f);

    /// <summary>The colour now, fading out over the last third of its life.</summary>
    public readonly Color CurrentColor => Color.WithAlpha(Color.A * Math.Clamp(3f * (1f - Progress), 0f, 1f));
}
