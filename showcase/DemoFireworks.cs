using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Showcase;

/// <summary>Sets the scene's burst off over the board again each time the last one has burnt out.</summary>
internal sealed class DemoFireworks : Component
{
    private static readonly Vector3[] Spots = [new(1.5f, 6.8f, -1f), new(-0.4f, 8.2f, -1f), new(3f, 7.6f, -1f)];
    private ParticleBurst? _burst;
    private int _next;
    private float _wait = 0.4f;

    protected override void Start() => _burst = GetComponent<ParticleBurst>();

    protected override void Update()
    {
        if (_burst is null || _burst.IsPlaying)
        {
            return;
        }

        _wait -= Engine.Time.Clock.DeltaTime;
        if (_wait > 0f)
        {
            return;
        }

        Transform.Position = Spots[_next];
        _next = (_next + 1) % Spots.Length;
        _burst.Play();
        _wait = 0.5f;
    }
}
