using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A one-shot burst of particles thrown out from the object's position in every direction, falling under
/// gravity and shrinking away. The engine simulates them on scaled time with the host's random source, so the
/// same seed gives the same burst; particles stay where they were thrown when the object moves.
/// </summary>
public sealed class ParticleBurst : Renderer
{
    private Particle[] _particles = [];
    private int _alive;

    /// <summary>How many particles one <see cref="Play"/> throws.</summary>
    public int Count { get; set; } = 24;

    /// <summary>Top launch speed in world units per second; each particle gets 40 to 100 % of it.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Longest life in seconds; each particle lives 60 to 100 % of it.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Each particle takes one of these at random.</summary>
    public IReadOnlyList<Color> Colors { get; set; } = [Color.White];

    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; } = 9.8f;

    /// <summary>Diameter at birth in world units; each particle gets 60 to 100 % of it.</summary>
    public float Size { get; set; } = 0.25f;

    /// <summary>The shape of each particle; a circle when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Plays as soon as the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Whether any particle of the last burst is still alive.</summary>
    public bool IsPlaying => _alive > 0;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _alive);

    /// <summary>Raised once when the last particle of a burst dies (not after <see cref="Stop"/>).</summary>
    public event Action<ParticleBurst>? OnFinished;

    /// <summary>Throws a new burst from the current position, replacing any particles still flying.</summary>
    public void Play()
    {
        var count = Math.Max(0, Count);
        if (_particles.Length < count)
        {
            _particles = new Particle[count];
        }

        var random = GameObject.Host.Random;
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y);
        var colors = Colors;
        for (var i = 0; i < count; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var speed = Speed * random.Range(0.4f, 1f);
            _particles[i] = new Particle
            {
                Position = origin,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
                Lifetime = Lifetime * random.Range(0.6f, 1f),
                StartSize = Size * random.Range(0.6f, 1f),
                Color = colors.Count == 0 ? Color.White : colors[random.Range(0, colors.Count)],
            };
        }

        _alive = count;
    }

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => _alive = 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable() => _alive = 0;

    protected override void Update()
    {
        if (_alive == 0)
        {
            return;
        }

        var dt = GameObject.Host.Clock.DeltaTime;
        var gravity = new Vector2(0f, -Gravity * dt);
        var kept = 0;
        for (var i = 0; i < _alive; i++)
        {
            ref var particle = ref _particles[i];
            particle.Age += dt;
            if (particle.Age >= particle.Lifetime)
            {
                continue;
            }

            particle.Velocity += gravity;
            particle.Position += particle.Velocity * dt;
            _particles[kept++] = particle;
        }

        _alive = kept;
        if (kept == 0)
        {
            OnFinished?.Invoke(this);
        }
    }

    protected internal override void AddTo(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var depth = Transform.Position.Z;
        for (var i = 0; i < _alive; i++)
        {
            ref readonly var particle = ref _particles[i];
            var size = particle.Size;
            list.Add(new RenderItem
            {
                Kind = Sprite is null ? RenderItemKind.Shape : RenderItemKind.Sprite,
                Primitive = PrimitiveShape.Sphere,
                Sprite = Sprite,
                Center = particle.Position,
                Size = new Vector2(size, size),
                Depth = depth,
                Color = particle.CurrentColor,
                SortOrder = SortOrder,
            });
        }
    }
}
