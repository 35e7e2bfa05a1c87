using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Time;
using Engine.Tweening;

namespace Engine.Bench;

/// <summary>
/// One frame of the core loop with 10,000 live objects (10 roots, 9 children each, 110 leaves under every child),
/// each with a small every-frame component, and 1,000 endless yoyo Move tweens on leaves.
/// </summary>
[MemoryDiagnoser]
public class CoreLoopBenchmarks
{
    private const int Roots = 10;
    private const int ChildrenPerRoot = 9;
    private const int LeavesPerChild = 110;
    private const int Tweens = 1_000;

    private EngineHost _host = null!;

    /// <summary>Objects in the tree; 10,000.</summary>
    public static int ObjectCount => Roots + (Roots * ChildrenPerRoot) + (Roots * ChildrenPerRoot * LeavesPerChild);

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new EngineHost();
        var leaves = new List<Transform>(Roots * ChildrenPerRoot * LeavesPerChild);
        for (var r = 0; r < Roots; r++)
        {
            var root = Make($"root{r}", null, new Vector3(r * 20f, 0f, 0f));
            for (var c = 0; c < ChildrenPerRoot; c++)
            {
                var child = Make($"child{c}", root, new Vector3(0f, c * 2f, 0f));
                for (var l = 0; l < LeavesPerChild; l++)
                {
                    leaves.Add(Make($"leaf{l}", child, new Vector3(l * 0.1f, 0f, 0f)).Transform);
                }
            }
        }

        for (var i = 0; i < Tweens; i++)
        {
            var leaf = leaves[i * leaves.Count / Tweens];
            Tween.Move(leaf, leaf.Position + new Vector3(0f, 1f, 0f), 0.5f + (i % 7 * 0.1f))
                .SetEase(Ease.InOutSine)
                .SetLoops(-1, LoopType.Yoyo);
        }

        // Past the first frames: every start hook has run and every list has reached its size.
        _host.StepFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "1 frame: 10,000 objects, 1,000 tweens")]
    public void Frame() => _host.Step();

    private static GameObject Make(string name, GameObject? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        }

        go.Transform.LocalPosition = localPosition;
        go.AddComponent<Bobber>();
        return go;
    }

    /// <summary>A little every-frame work, as a typical small component does.</summary>
    private sealed class Bobber : Component
    {
        private float _phase;

        public float Offset { get; private set; }

        protected override void Update()
        {
            _phase += Clock.DeltaTime * 3f;
            if (_phase > MathF.Tau)
            {
                _phase -= MathF.Tau;
            }

            Offset = MathF.Sin(_phase) * 0.1f;
        }
    }
}
