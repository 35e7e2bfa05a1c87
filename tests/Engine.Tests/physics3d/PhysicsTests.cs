using System.Numerics;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Physics3D;

public class PhysicsTests
{
    private const float Radius = 0.5f;
    private static readonly LayerMask Solid = LayerMask.GetMask(0);

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    public void TheBlockingProbeSeesAWallHalfAUnitAheadAtBodyHeight(float ahead, bool hits)
    {
        using var t = new TestHost();
        Box("wall", new Vector3(ahead + 0.5f, 1.5f, 0), new Vector3(1, 3, 2));

        Assert.Equal(hits, Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, 0.5f, Solid));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.01f, true)]
    [InlineData(0.09f, true)]
    [InlineData(0.2f, false)]
    public void TheGroundSphereAtTheFeetSeesTheGroundBelow(float feet, bool grounded)
    {
        using var t = new TestHost();
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 2));

        Assert.Equal(grounded, Physics.CheckSphere(new Vector3(3, feet, 0), 0.1f, Solid));
    }

    [Theory]
    [InlineData(0.55f, 1.5f, true)]
    [InlineData(0.65f, 1.5f, false)]
    [InlineData(0.55f, 2.1f, false)]
    public void TheHeadProbeSeesWhatIsAheadAtOneAndAHalf(float ahead, float height, bool hits)
    {
        using var t = new TestHost();
        Box("overhang", new Vector3(ahead + 0.5f, height, 0), new Vector3(1, 0.4f, 2));

        Assert.Equal(hits, Physics.Raycast(new Vector3(0, 1.5f, 0), Vector3.UnitX, Radius + 0.1f, Solid));
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0.9f, true)]
    [InlineData(1.5f, true)]
    public void TheStepProbeFindsAStepBetweenHalfAndOneAndAHalfHigh(float height, bool hits)
    {
        using var t = new TestHost();
        Box("step", new Vector3(Radius + 0.05f + 0.5f, height / 2, 0), new Vector3(1, height, 2));
        var origin = new Vector3(0, 1.5f, 0) + new Vector3(Radius + 0.1f, 0, 0);

        var found = Physics.Raycast(origin, -Vector3.UnitY, 1f, Solid, out var hit);

        Assert.Equal(hits, found);
        if (hits)
        {
            Assert.Equal(origin.Y - height, hit.Distance, 4);
            Assert.Equal(height, hit.Point.Y, 4);
        }
    }

    [Theory]
    [InlineData("box", 2.5f)]
    [InlineData("sphere", 2.5f)]
    [InlineData("capsule", 2.5f)]
    [InlineData("capsule-from-above", 4f)]
    public void RaysMeetEachShapeAtItsSurface(string kind, float distance)
    {
        using var t = new TestHost();
        var go = new GameObject(kind);
        go.Transform.Position = new Vector3(3, 1, 0);
        Collider collider = kind switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        var (origin, direction) = kind == "capsule-from-above"
            ? (new Vector3(3, 6, 0), -Vector3.UnitY)
            : (new Vector3(0, 1, 0), Vector3.UnitX);

        Assert.True(Physics.Raycast(origin, direction, 10f, Solid, out var hit));
        Assert.Equal((collider, distance), (hit.Collider, hit.Distance));
        Assert.Equal(-direction, hit.Normal);
    }

    [Fact]
    public void ARayFromInsideAColliderReportsItAtDistanceZero()
    {
        using var t = new TestHost();
        var inner = Box("inner", new Vector3(0, 0, 0), Vector3.One);
        Box("outer", new Vector3(2, 0, 0), Vector3.One);

        Assert.True(Physics.Raycast(new Vector3(0.2f, 0, 0), Vector3.UnitX, 5f, Solid, out var hit));
        Assert.Equal((inner, 0f), (hit.Collider, hit.Distance));
    }

    [Theory]
    [InlineData(false, "wall")]
    [InlineData(true, "sensor")]
    public void QueriesSkipTriggersUnlessAsked(bool queryTriggers, string expected)
    {
        using var t = new TestHost();
        Box("sensor", new Vector3(1, 0, 0), Vector3.One).IsTrigger = true;
        Box("wall", new Vector3(3, 0, 0), Vector3.One);

        Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Solid, out var hit, queryTriggers);

        Assert.Equal(expected, hit.Collider?.Name);
        Assert.Equal(queryTriggers, Physics.CheckSphere(new Vector3(1, 0, 0), 0.1f, Solid, queryTriggers));
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("destroyed")]
    [InlineData("other layer")]
    public void HiddenCollidersAreNotFound(string how)
    {
        using var t = new TestHost();
        var near = Box("near", new Vector3(1, 0, 0), Vector3.One);
        Box("far", new Vector3(3, 0, 0), Vector3.One);
        switch (how)
        {
            case "disabled": near.Enabled = false; break;
            case "inactive": near.GameObject.SetActive(false); break;
            case "destroyed": GameObject.Destroy(near.GameObject); break;
            default: near.GameObject.Layer = 5; break;
        }

        Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, Solid, out var hit);
        var overlapping = new List<Collider>();

        Assert.Equal("far", hit.Collider?.Name);
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0, 0), 0.2f, Solid, overlapping));
    }

    [Fact]
    public void AMovedColliderIsFoundAtItsNewPlaceInTheSameFrameAndAfterAStep()
    {
        using var t = new TestHost();
        var box = Box("crate", new Vector3(0, 0, 0), Vector3.One);
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.1f, Solid));

        for (var x = 0.2f; x <= 4f; x += 0.2f)
        {
            box.Transform.Position = new Vector3(x, 0, 0);
            Assert.True(Physics.CheckSphere(new Vector3(x, 0, 0), 0.1f, Solid));
        }

        box.Transform.Position = new Vector3(-9, 0, 0);
        t.Step();

        Assert.True(Physics.Raycast(new Vector3(-9, 5, 0), -Vector3.UnitY, 10f, Solid));
        Assert.False(Physics.CheckSphere(new Vector3(4, 0, 0), 0.1f, Solid));
    }

    internal static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }
}
