/*
 * Checks that ObjectPool builds its objects ahead, reuses them and copes with scene loads. Coin
 * supplies the template whose factory raises Counter.Built on each run, so the tests can tell a
 * reused object from a newly built one. An optional journal goes to the Probe on the coin, which
 * writes down its enable and disable hooks.
 */
using System.Numerics;
using Engine.Pooling;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Pooling;

public class ObjectPoolTests
{
    private sealed class Counter
    {
        public int Built { get; set; }
    }

    private static Template Coin(Counter counter, List<string>? journal = null) => new("Coin", () =>
    {
        counter.Built++;
        var go = new GameObject("coin");
        go.AddComponent(new Probe { journal = journal, label = "coin" });
        return go;
    });

    [Fact]
    public void ABurstUpToTheWarmUpCountBuildsNothingNew()
    {
        using var t = new TestHost();
        var counter = new Counter();
        var pool = new ObjectPool(Coin(counter), warmUpCount: 8);
        Assert.Equal(8, counter.Built);

        var spawned = new List<GameObject>();
        for (var i = 0; i < 8; i++)
        {
            spawned.Add(pool.Spawn(new Vector3(i, 1f, 0f), Quaternion.Identity));
        }

        Assert.Equal(8, counter.Built);
        Assert.All(spawned, go => Assert.True(go.ActiveInHierarchy));
        Assert.Equal(new Vector3(7f, 1f, 0f), spawned[7].Transform.Position);
        // With the eight warm ones out, a ninth spawn makes the pool build one more.
        pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(9, counter.Built);
    }

    [Fact]
    public void ADespawnedObjectIsDeactivatedAndComesBackOnTheNextSpawn()
    {
        using var t = new TestHost();
        var counter = new Counter();
        var journal = new List<string>();
        var pool = new ObjectPool(Coin(counter, journal), warmUpCount: 1);
        var parent = new GameObject("board");
        var first = pool.Spawn(Vector3.One, Quaternion.Identity, parent.Transform);
        // Drops what warm-up and the first spawn wrote, so the journal below holds just one
        // despawn and one respawn.
        journal.Clear();

        Assert.True(pool.Despawn(first));
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.IdleCount);
        var again = pool.Spawn(new Vector3(2f, 0f, 0f), Quaternion.Identity);

        Assert.Same(first, again);
        Assert.Equal(new[] { "coin.OnDisable", "coin.OnEnable" }, journal);
        // The first spawn was under board; spawning without a parent puts the object under the
        // pool's Root.
        Assert.Equal(pool.Root.Transform, again.Transform.Parent);
        Assert.Equal(1, counter.Built);
        Assert.True(again.GetComponent<PooledObject>()!.Despawn());
        Assert.False(pool.Despawn(new GameObject("stranger")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PooledObjectsSurviveASceneLoadOnlyUnderAPersistentRoot(bool dontDestroyOnLoad)
    {
        using var t = new TestHost();
        t.Host.SceneManager.Register("Next", _ => { });
        var counter = new Counter();
        var pool = new ObjectPool(Coin(counter), warmUpCount: 3, dontDestroyOnLoad: dontDestroyOnLoad);
        var spawned = pool.Spawn(Vector3.Zero, Quaternion.Identity);

        t.Host.SceneManager.LoadScene("Next");
        var next = pool.Spawn(Vector3.Zero, Quaternion.Identity);

        Assert.Equal(dontDestroyOnLoad, spawned.IsLive);
        Assert.True(next.IsLive);
        // With a persistent root two idle objects outlive the load and one serves the spawn, so 3
        // stay built; otherwise the three are lost and the spawn builds a fourth.
        Assert.Equal(dontDestroyOnLoad ? 3 : 4, counter.Built);
    }
}
