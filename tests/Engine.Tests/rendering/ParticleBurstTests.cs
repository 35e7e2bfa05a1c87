/*
 * Checks how a ParticleBurst flies, falls, ends and repeats itself under a seed. Burst sets up
 * twelve particles with half a second of life but does not play them, so the tests call Play
 * themselves and then move time on with TestHost.Step, at sixty steps a second. Positions copies
 * the particles' places out for comparing.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class ParticleBurstTests
{
    private static ParticleBurst Burst(Vector3 at)
    {
        var go = new GameObject("Pop");
        go.Transform.Position = at;
        var burst = go.AddComponent<ParticleBurst>();
        burst.Count = 12;
        burst.Speed = 5f;
        burst.Lifetime = 0.5f;
        burst.Gravity = 10f;
        burst.Colors = [Color.Red, Color.Blue];
        return burst;
    }

    private static Vector2[] Positions(ParticleBurst burst)
    {
        var positions = new Vector2[burst.Particles.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            positions[i] = burst.Particles[i].Position;
        }

        return positions;
    }

    [Fact]
    public void ABurstFliesOutFallsAndFinishesOnce()
    {
        using var t = new TestHost();
        var burst = Burst(new Vector3(1f, 2f, 0f));
        var finished = 0;
        burst.OnFinished += _ => finished++;
        t.Step();

        burst.Play();
        Assert.True(burst.IsPlaying);
        Assert.Equal(12, burst.Particles.Length);
        Assert.All(burst.Particles.ToArray(), p => Assert.Equal(new Vector2(1f, 2f), p.Position));
        Assert.All(burst.Particles.ToArray(), p => Assert.Contains(p.Color, new[] { Color.Red, Color.Blue }));

        // Six steps are 0.1 s; speed 5 carries a particle about half a unit in that time, well
        // past the 0.1 asked for.
        t.Step(6);
        var particles = burst.Particles.ToArray();
        Assert.All(particles, p => Assert.True(Vector2.Distance(p.Position, new Vector2(1f, 2f)) > 0.1f));
        var list = new RenderList();
        list.Collect(t.Host, null);
        Assert.Equal(12, list.Count);

        // 36 steps in total make 0.6 s, past the 0.5 s lifetime. Collecting into the same list
        // must leave it empty, not still holding the twelve.
        t.Step(30);
        Assert.False(burst.IsPlaying);
        Assert.Equal(1, finished);
        list.Collect(t.Host, null);
        Assert.Equal(0, list.Count);
    }

    [Fact]
    public void TheSameSeedThrowsTheSameBurst()
    {
        Vector2[] Run(ulong seed)
        {
            using var t = new TestHost(seed: seed);
            var burst = Burst(Vector3.Zero);
            burst.Play();
            t.Step(10);
            // Copied before the host is disposed on the way out.
            return Positions(burst);
        }

        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void GravityPullsEveryParticleDown()
    {
        using var t = new TestHost();
        var burst = Burst(Vector3.Zero);
        burst.Play();
        var before = burst.Particles.ToArray();

        // Twelve steps are 0.2 s, short of the lifetime, so indexes still match; gravity takes 10
        // × 0.2 = 2 from the upward speed.
        t.Step(12);

        var after = burst.Particles.ToArray();
        for (var i = 0; i < after.Length; i++)
        {
            Assert.Equal(before[i].Velocity.Y - (10f * 12f / 60f), after[i].Velocity.Y, 3);
        }
    }
}
