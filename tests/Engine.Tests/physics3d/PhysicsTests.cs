/*
 * Checks the static Physics queries, and the trigger contacts reported during a step, against
 * scenes with known geometry. Early tests place boxes so that a probe just reaches or just misses
 * a face; later ones change colliders and query again, in the same frame or after steps, to catch
 * outdated positions. The randomised test compares query results and trigger messages with a
 * direct check of the live colliders. Box and the queries take no host argument, so a test creates
 * its TestHost before building anything. CharacterControllerTests shares the Box helper.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Physics3D;
using Engine.Random;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Physics3D;

public class PhysicsTests
{
    private const float Radius = 0.5f;
    /// <summary>
    /// Covers layer 0, the layer Box uses by default, so a collider moved to another layer drops
    /// out of these queries.
    /// </summary>
    private static readonly LayerMask Solid = LayerMask.GetMask(0);

    /// <summary>
    /// Names the ways a crate is altered between two queries in the theory below. It is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Change
    {
        MovedItself,
        MovedByItsParent,
        MovedWhileDisabled,
        MovedWhileItsParentWasInactive,
        MovedFramesBeforeTheNextQuery,
        Disabled,
        Destroyed,
        MadeATrigger,
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.6f, false)]
    public void TheBlockingProbeSeesAWallHalfAUnitAheadAtBodyHeight(float ahead, bool hits)
    {
        using var t = new TestHost();
        // Adding half the wall's thickness puts its near face exactly at the given distance. At
        // 0.5 the face sits on the very end of the ray, which must still count as a hit.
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

        // The ground's top is y = 0 and the sphere's radius is 0.1, so feet at 0.09 still reach it
        // while feet at 0.2 leave a gap of 0.1.
        Assert.Equal(grounded, Physics.CheckSphere(new Vector3(3, feet, 0), 0.1f, Solid));
    }

    [Theory]
    [InlineData(0.55f, 1.5f, true)]
    [InlineData(0.65f, 1.5f, false)]
    [InlineData(0.55f, 2.1f, false)]
    public void TheHeadProbeSeesWhatIsAheadAtOneAndAHalf(float ahead, float height, bool hits)
    {
        using var t = new TestHost();
        // The slab is 0.4 high. Centred at 1.5 it spans 1.3 to 1.7 and crosses the ray; centred at
        // 2.1 it starts at 1.9 and the ray passes beneath. The ray reaches 0.6, so a face at 0.65
        // is missed.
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
        // The near face is at x = 0.55 and the ray drops at x = 0.6, just inside it. It runs from
        // y = 1.5 down to 0.5, so a top at 0.49 is missed, one at 0.5 is touched at the ray's end,
        // and one at 1.5 is met at distance 0.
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
        // The colliders keep their default sizes, so the distances pin those too. From the side
        // each surface lies 0.5 from the centre at x = 3, giving 2.5. From y = 6 the capsule is
        // met after 4, which puts its top at y = 2, one unit above its centre.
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
        // Each ray is aimed through the shape's centre, so the surface normal points straight back
        // along it.
        Assert.Equal(-direction, hit.Normal);
    }

    [Fact]
    public void ARayFromInsideAColliderReportsItAtDistanceZero()
    {
        using var t = new TestHost();
        var inner = Box("inner", new Vector3(0, 0, 0), Vector3.One);
        Box("outer", new Vector3(2, 0, 0), Vector3.One);

        // The origin lies within the inner box, which spans -0.5 to 0.5. A query that considered
        // entry faces only would skip it and report the outer box at x = 1.5.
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

        // The sensor stands in front of the wall, so the name of the nearest hit shows whether
        // triggers were considered.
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
        // None of these changes is followed by a step, so the queries below must respect them at
        // once.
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
        // The sphere sits at the near box's centre and is too small to reach the far one, so a
        // count of 0 means the hidden box was left out.
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(1, 0, 0), 0.2f, Solid, overlapping));
    }

    [Fact]
    public void AMovedColliderIsFoundAtItsNewPlaceInTheSameFrameAndAfterAStep()
    {
        using var t = new TestHost();
        var box = Box("crate", new Vector3(0, 0, 0), Vector3.One);
        Assert.True(Physics.CheckSphere(Vector3.Zero, 0.1f, Solid));

        // The crate is queried after each small move without a step. Its half width is 0.5 and the
        // probe's radius 0.1, so if moves went unnoticed the probe would lose a crate left at the
        // origin once x passed 0.6.
        for (var x = 0.2f; x <= 4f; x += 0.2f)
        {
            box.Transform.Position = new Vector3(x, 0, 0);
            Assert.True(Physics.CheckSphere(new Vector3(x, 0, 0), 0.1f, Solid));
        }

        box.Transform.Position = new Vector3(-9, 0, 0);
        t.Step();

        // The long ray comes down from above the crate's new place, and the check after it makes
        // sure nothing remains near the last stop of the walk.
        Assert.True(Physics.Raycast(new Vector3(-9, 5, 0), -Vector3.UnitY, 10f, Solid));
        Assert.False(Physics.CheckSphere(new Vector3(4, 0, 0), 0.1f, Solid));
    }

    [Theory]
    [InlineData(Change.MovedItself, true)]
    [InlineData(Change.MovedByItsParent, true)]
    [InlineData(Change.MovedWhileDisabled, true)]
    [InlineData(Change.MovedWhileItsParentWasInactive, true)]
    [InlineData(Change.MovedFramesBeforeTheNextQuery, true)]
    [InlineData(Change.Disabled, false)]
    [InlineData(Change.Destroyed, false)]
    [InlineData(Change.MadeATrigger, false)]
    public void AChangedColliderIsFoundWhereItIsNowAndNowhereElse(Change change, bool found)
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var crate = Box("crate", new Vector3(1, 0, 0), Vector3.One);
        // The parent is at the origin, so attaching the crate leaves it at (1, 0, 0). Moving the
        // parent by to - (1, 0, 0) = (8, 4, 0) therefore carries the crate exactly to the target.
        crate.Transform.SetParent(parent.Transform);
        var bystander = Box("bystander", new Vector3(-3, 0, 0), Vector3.One);
        var to = new Vector3(9, 4, 0);
        // Querying before the change makes sure the crate has been found at its old place, so the
        // later checks start from a position that has become outdated.
        Assert.True(Physics.CheckSphere(new Vector3(1, 0, 0), 0.1f, Solid));
        t.Step();

        switch (change)
        {
            case Change.MovedItself: crate.Transform.Position = to; break;
            case Change.MovedByItsParent: parent.Transform.Position = to - new Vector3(1, 0, 0); break;
            case Change.MovedWhileDisabled:
                crate.Enabled = false;
                parent.Transform.Position = to - new Vector3(1, 0, 0);
                // A whole frame passes while the crate is disabled, so the move has to be picked
                // up when it is enabled again.
                t.Step();
                crate.Enabled = true;
                break;
            case Change.MovedWhileItsParentWasInactive:
                parent.SetActive(false);
                parent.Transform.Position = to - new Vector3(1, 0, 0);
                t.Step();
                parent.SetActive(true);
                break;
            case Change.MovedFramesBeforeTheNextQuery:
                parent.Transform.Position = to - new Vector3(1, 0, 0);
                // Five frames go by without a query, so the change must not be forgotten if nobody
                // asks in the frame it happened.
                t.Step(5);
                break;
            case Change.Disabled: crate.Enabled = false; break;
            case Change.Destroyed: GameObject.Destroy(crate.GameObject); break;
            // The crate moves as well, so it can be looked for at the target: ordinary queries
            // must miss it there while a query that includes triggers finds it.
            case Change.MadeATrigger: crate.Transform.Position = to; crate.IsTrigger = true; break;
        }

        t.Step();

        // The new place first: a query at the old place would meet the stale entry and refile it.
        Assert.Equal(found, Physics.CheckSphere(to, 0.1f, Solid));
        // The ray runs from x = 4 to 14 at the target's height, so it would meet the crate's face
        // at 8.5. A miss is turned into null to compare with the expected name.
        Assert.Equal(found ? "crate" : null, Physics.Raycast(to + new Vector3(-5, 0, 0), Vector3.UnitX, 10f, Solid, out var hit) ? hit.Collider!.Name : null);
        Assert.False(Physics.CheckSphere(new Vector3(1, 0, 0), 0.1f, Solid));
        Assert.Equal(found || change == Change.MadeATrigger, Physics.CheckSphere(to, 0.1f, Solid, queryTriggers: true));
        // The untouched box must still be found, which rules out a change to one collider
        // disturbing another.
        Assert.True(Physics.CheckSphere(bystander.Transform.Position, 0.1f, Solid));
    }

    /// <summary>
    /// Applies random changes to about forty colliders for 300 frames and compares the engine's
    /// answers with a plain loop over pairs and bodies. The seed fixes the sequence of changes, so
    /// a failing case can be repeated. Order matters as well as content, because the lists are
    /// compared element by element.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void AfterAnyMixOfChangesQueriesAndContactsAnswerAsACheckOfEveryColliderWould(ulong seed)
    {
        using var t = new TestHost(seed: seed);
        var random = new RandomSource(seed);
        // The recorders share this one list, so it also captures the order of messages across
        // different objects.
        var journal = new List<string>();
        var parents = Enumerable.Range(0, 4).Select(i => new GameObject($"parent{i}")).ToList();
        var bodies = new List<Collider>();
        var made = 0;
        // Adds one random box or sphere. The counter keeps rising, so a replacement never reuses a
        // name and journal entries stay unambiguous. The position is set after the parent, so it
        // is a world position wherever the parent has moved.
        void Spawn()
        {
            var go = new GameObject($"b{made++}");
            if (random.Range(0, 2) == 0)
            {
                go.Transform.SetParent(parents[random.Range(0, parents.Count)].Transform);
            }

            go.Transform.Position = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-1f, 1f));
            Collider c = random.Range(0, 2) == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<SphereCollider>();
            if (c is BoxCollider box)
            {
                box.Size = new Vector3(random.Range(0.3f, 2f), random.Range(0.3f, 2f), random.Range(0.3f, 2f));
            }
            else
            {
                ((SphereCollider)c).Radius = random.Range(0.2f, 1f);
            }

            // About one body in three starts as a trigger, giving a mix of trigger and solid
            // pairs.
            c.IsTrigger = random.Range(0, 3) == 0;
            go.AddComponent(new ContactRecorder { journal = journal });
            bodies.Add(c);
        }

        for (var i = 0; i < 40; i++)
        {
            Spawn();
        }

        // Holds the pairs in contact at the end of the previous frame, by serial number with the
        // lower first. An enter message is expected only for a pair missing from it.
        var touching = new HashSet<(int, int)>();
        var found = new List<Collider>();
        for (var frame = 0; frame < 300; frame++)
        {
            // Destroyed bodies leave the list here, at the start of the next frame, so a later
            // pick in the same frame can still land on one that was just destroyed.
            bodies.RemoveAll(c => !c.IsLive);
            for (var k = 0; k < 5; k++)
            {
                var body = bodies[random.Range(0, bodies.Count)];
                var parent = parents[random.Range(0, parents.Count)];
                switch (random.Range(0, 9))
                {
                    case 0: body.Transform.Position = new Vector3(random.Range(-8f, 8f), random.Range(-8f, 8f), random.Range(-1f, 1f)); break;
                    case 1: body.Transform.Translate(new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.4f, 0.4f), 0)); break;
                    case 2: parent.Transform.Position = new Vector3(random.Range(-3f, 3f), random.Range(-3f, 3f), 0); break;
                    case 3: body.Enabled = !body.Enabled; break;
                    case 4: body.GameObject.SetActive(!body.GameObject.ActiveSelf); break;
                    case 5: parent.SetActive(!parent.ActiveSelf); break;
                    case 6: body.IsTrigger = !body.IsTrigger; break;
                    // A replacement is spawned at once so that the population does not run down
                    // over the 300 frames.
                    case 7: GameObject.Destroy(body.GameObject); Spawn(); break;
                    default: body.Transform.SetParent(random.Range(0, 2) == 0 ? null : parent.Transform); break;
                }
            }

            // Clearing just before the step leaves only messages from this step to compare.
            journal.Clear();
            t.Step();

            // Serial order is what both comparisons below expect, from the contact messages and
            // from the overlap results.
            var live = bodies.Where(c => c.IsEnabledNow && c.IsLive).OrderBy(c => c.Serial).ToList();
            var now = new HashSet<(int, int)>();
            var expected = new List<string>();
            for (var i = 0; i < live.Count; i++)
            {
                for (var j = i + 1; j < live.Count; j++)
                {
                    var (a, b) = (live[i], live[j]);
                    var (sa, sb) = (a.GetWorldShape(), b.GetWorldShape());
                    // At least one of the two must be a trigger, and the overlap is asked from the
                    // trigger's shape. Two solid bodies that overlap produce no message.
                    if ((a.IsTrigger && sa.Overlaps(sb)) || (b.IsTrigger && sb.Overlaps(sa)))
                    {
                        now.Add((a.Serial, b.Serial));
                        if (!touching.Contains((a.Serial, b.Serial)))
                        {
                            // Both sides are told, the lower serial first. A new pair of b3 and b7
                            // in that order gives "b3<b7" and then "b7<b3".
                            expected.Add($"{a.Name}<{b.Name}");
                            expected.Add($"{b.Name}<{a.Name}");
                        }
                    }
                }
            }

            Assert.Equal(expected, journal);
            // Replacing the set rather than adding to it means a pair that parts, or has one side
            // disabled for a frame, is expected to enter again when it next touches.
            touching = now;

            for (var q = 0; q < 5; q++)
            {
                var centre = new Vector3(random.Range(-9f, 9f), random.Range(-9f, 9f), 0);
                var radius = random.Range(0f, 2f);
                var triggers = random.Range(0, 2) == 0;
                // The same list is passed each time without being cleared here, so the query has
                // to replace its contents for the comparison to hold. The radius may come out
                // close to zero, which tests near-point queries too.
                Physics.OverlapSphere(centre, radius, LayerMask.Everything, found, triggers);
                Assert.Equal(live.Where(c => (triggers || !c.IsTrigger) && c.GetWorldShape().Overlaps(centre, centre, radius)), found);
            }
        }
    }

    /// <summary>
    /// Builds a box that reaches half its size either side of the centre, and returns the collider
    /// so that a test can move, disable or retag it. No step is run, so a query made straight
    /// afterwards must already see it.
    /// </summary>
    internal static BoxCollider Box(string name, Vector3 center, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Writes one entry per enter message as its own name, "&lt;", then the other's name, the same
    /// form the randomised test builds for its expected list.
    /// </summary>
    private sealed class ContactRecorder : Component
    {
        public List<string> journal = new();

        protected override void OnTriggerEnter(GameObject other) => journal.Add($"{Name}<{other.Name}");
    }
}
