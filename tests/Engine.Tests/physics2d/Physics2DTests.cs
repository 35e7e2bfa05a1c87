/*
 * Tests the 2D queries (Raycast, RaycastAll and OverlapCircle) on small worlds of box colliders.
 * Most worlds come from Tile, which makes one box on the tile layer named after its cell, or from
 * Board, which fills a grid with them. The later tests move, hide, reparent or destroy colliders,
 * with or without a step or SyncTransforms in between, and check that queries follow. The random
 * test compares the answers with EarliestWithin, a plain search over every collider.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Physics2D;
using Engine.Random;
using Engine.Scenes;
using Engine.Tests.Support;
using static Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

public class Physics2DTests
{
    /// <summary>
    /// A layer number, not a bit; the mask below is built from it. The mask cases further down
    /// write the same 8 out as a literal.
    /// </summary>
    private const int TileLayer = 8;
    private static readonly LayerMask Tiles = LayerMask.GetMask(TileLayer);

    /// <summary>
    /// The two destroyed cases differ in time: one queries straight after Destroy, the other after
    /// a step has passed.
    /// </summary>
    public enum Hidden
    {
        Disabled,
        Deactivated,
        ParentDeactivated,
        DestroyedThisFrame,
        DestroyedLastFrame,
    }

    /// <summary>
    /// The ways a collider's place can change, including those that never touch its own transform:
    /// a parent's move, a grandparent's scale, or a change made while it is switched off.
    /// </summary>
    public enum Change
    {
        MovedItself,
        MovedByItsParent,
        MovedByItsGrandparentsScale,
        MovedWhileDisabled,
        MovedWhileItsObjectWasInactive,
        MovedFramesBeforeTheNextQuery,
        ReparentedUnderAMovedObject,
        Disabled,
        Destroyed,
    }

    /// <summary>
    /// When the move happens relative to the frame's first query, which decides whether a step or
    /// SyncTransforms is needed before it is seen.
    /// </summary>
    public enum Move
    {
        TeleportThenStep,
        TeleportInANewFrame,
        TweenStepsAfterAQueryInTheSameFrame,
        TeleportAfterAQueryThenSync,
    }

    [Theory]
    [InlineData(0.16f, 1, 0)]
    [InlineData(0.16f, 0, -1)]
    [InlineData(0.5f, -1, 0)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(0.64f, 1, 0)]
    [InlineData(0.64f, 0, -1)]
    public void CircleProbeThreeQuartersOutFindsTheNeighbourAndNeverTheTileItself(float halfExtent, int dx, int dy)
    {
        using var t = new TestHost();
        var board = Board(3, 3, halfExtent);
        var centre = board[(1, 1)];
        // The two extremes are tight. With half extent 0.16 the neighbour starts at 1.84 and the
        // probe reaches 1.85, so it just touches. With 0.64 the centre tile ends at 1.64 and the
        // probe starts at 1.65, so it just misses.
        var probe = new Vector2(1 + (0.75f * dx), 1 + (0.75f * dy));

        var found = OverlapCircle(probe, 0.1f, Tiles);
        // No step follows, so the next query must already leave the destroyed tile out.
        GameObject.Destroy(board[(1 + dx, 1 + dy)].GameObject);
        var withoutNeighbour = OverlapCircle(probe, 0.1f, Tiles);

        Assert.Equal(board[(1 + dx, 1 + dy)], found);
        Assert.Null(withoutNeighbour);
        Assert.Equal(centre, OverlapCircle(new Vector2(1, 1), 0.1f, Tiles));
    }

    [Theory]
    [InlineData(1f, 0f, new[] { "0,0", "1,0", "2,0" })]
    [InlineData(-1f, 0f, new[] { "0,0" })]
    [InlineData(0f, 1f, new[] { "0,0", "0,1" })]
    [InlineData(0f, 0f, new[] { "0,0" })]
    public void ARayFromInsideATileReportsItFirstAtDistanceZero(float dx, float dy, string[] expected)
    {
        using var t = new TestHost();
        Board(3, 2, 0.45f);
        // Inside tile 0,0, which spans -0.45 to 0.45 on both axes. That is why the leftward ray
        // still reports it, and why a zero direction finds it alone.
        var origin = new Vector2(0.1f, -0.2f);
        var hits = new List<RaycastHit2D>();

        var first = Raycast(origin, new Vector2(dx, dy), 5f, Tiles);
        RaycastAll(origin, new Vector2(dx, dy), 5f, Tiles, hits);

        Assert.True(first);
        Assert.Equal(("0,0", 0f, origin), (first.Collider!.Name, first.Distance, first.Point));
        Assert.Equal(expected, hits.Select(h => h.Collider!.Name));
    }

    /// <summary>
    /// (-0.44, 0.44) is just inside the tile's corner at 0.45. (0.5, 0) lies in the gap between one
    /// tile's edge at 0.45 and the next one's at 0.55.
    /// </summary>
    [Theory]
    [InlineData(2.3f, 1.2f, "2,1")]
    [InlineData(-0.44f, 0.44f, "0,0")]
    [InlineData(0.5f, 0f, null)]
    [InlineData(9f, 9f, null)]
    public void APointerRayAlongDepthReportsTheTileUnderThePoint(float x, float y, string? expected)
    {
        using var t = new TestHost();
        Board(4, 2, 0.45f);

        // A zero direction makes the ray a test of a single point, whatever its length.
        var hit = Raycast(new Vector2(x, y), Vector2.Zero, 100f, Tiles);

        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Theory]
    [InlineData(Hidden.Disabled)]
    [InlineData(Hidden.Deactivated)]
    [InlineData(Hidden.ParentDeactivated)]
    [InlineData(Hidden.DestroyedThisFrame)]
    [InlineData(Hidden.DestroyedLastFrame)]
    public void DisabledInactiveAndDestroyedCollidersAreNeverFound(Hidden how)
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        var hidden = Tile(1, 0, 0.5f, parent.Transform);
        var behind = Tile(2, 0, 0.5f);
        var hits = new List<RaycastHit2D>();
        // Both colliders live through one frame before the first is hidden, so the change is made
        // to a collider that already exists in the world.
        t.Step();

        switch (how)
        {
            case Hidden.Disabled: hidden.Enabled = false; break;
            case Hidden.Deactivated: hidden.GameObject.SetActive(false); break;
            case Hidden.ParentDeactivated: parent.SetActive(false); break;
            case Hidden.DestroyedThisFrame: GameObject.Destroy(hidden.GameObject); break;
            case Hidden.DestroyedLastFrame: GameObject.Destroy(hidden.GameObject); t.Step(); break;
        }

        var ray = Raycast(Vector2.Zero, Vector2.UnitX, 10f, Tiles);
        RaycastAll(Vector2.Zero, Vector2.UnitX, 10f, Tiles, hits);

        // The hidden tile is nearer, at distance 0.5, so it would be reported first if it still
        // counted.
        Assert.Equal(behind, ray.Collider);
        Assert.Equal(new Collider2D[] { behind }, hits.Select(h => h.Collider!));
        Assert.Null(OverlapCircle(new Vector2(1, 0), 0.1f, Tiles));
        Assert.Null(Raycast(new Vector2(1, 0), Vector2.Zero, 1f, Tiles).Collider);
    }

    [Fact]
    public void AnUpwardRayFromAColumnAnchorHitsEveryTileOfTheColumnInOrder()
    {
        using var t = new TestHost();
        // Created out of order on purpose: the sorted hits below can then only come from distance.
        // Column 4 starts at x 3.55 and must stay out of a ray at x 3.
        foreach (var y in new[] { 3, 0, 5, 1, 4, 2 })
        {
            Tile(3, y, 0.45f);
            Tile(4, y, 0.45f);
        }

        var anchor = new Vector2(3, -1);
        var hits = new List<RaycastHit2D>();

        var count = RaycastAll(anchor, Vector2.UnitY, 30f, Tiles, hits);

        Assert.Equal(6, count);
        Assert.Equal(new[] { "3,0", "3,1", "3,2", "3,3", "3,4", "3,5" }, hits.Select(h => h.Collider!.Name));
        // The lowest tile's bottom edge is at -0.45 and the anchor at -1, so the distance is 0.55.
        // The normal points back down at the anchor.
        Assert.Equal((0.55f, new Vector2(3, -0.45f), new Vector2(0, -1)), (hits[0].Distance, hits[0].Point, hits[0].Normal));
    }

    /// <summary>
    /// With both layers in the mask the nearer tile wins, whatever order the layers are given in.
    /// An empty mask sees nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 8 }, "a")]
    [InlineData(new[] { 9 }, "b")]
    [InlineData(new[] { 9, 8 }, "a")]
    [InlineData(new int[0], null)]
    public void MasksOnlySeeTheirLayers(int[] layers, string? expected)
    {
        using var t = new TestHost();
        Tile(1, 0, 0.5f).GameObject.Name = "a";
        var b = Tile(2, 0, 0.5f);
        b.GameObject.Name = "b";
        // Tile put it on layer 8; this takes it off that layer.
        b.GameObject.Layer = 9;

        var hit = Raycast(Vector2.Zero, Vector2.UnitX, 10f, LayerMask.GetMask(layers));

        Assert.Equal(expected, hit.Collider?.Name);
    }

    [Fact]
    public void EqualDistancesAreAnsweredInCreationOrder()
    {
        using var t = new TestHost();
        // Two identical boxes in one place, so only the order of creation can decide between them.
        var first = Tile(1, 0, 0.5f);
        var second = Tile(1, 0, 0.5f);
        var hits = new List<RaycastHit2D>();

        RaycastAll(Vector2.Zero, Vector2.UnitX, 5f, Tiles, hits);

        Assert.Equal(first, Raycast(Vector2.Zero, Vector2.UnitX, 5f, Tiles).Collider);
        Assert.Equal(first, OverlapCircle(new Vector2(1, 0), 0.1f, Tiles));
        Assert.Equal(new Collider2D[] { first, second }, hits.Select(h => h.Collider!));
    }

    [Theory]
    [InlineData(Move.TeleportThenStep)]
    [InlineData(Move.TeleportInANewFrame)]
    [InlineData(Move.TweenStepsAfterAQueryInTheSameFrame)]
    [InlineData(Move.TeleportAfterAQueryThenSync)]
    public void MovedCollidersAreFoundAtTheirNewPlace(Move move)
    {
        using var t = new TestHost();
        var tile = Tile(0, 0, 0.45f);
        var to = new Vector2(7, 3);
        // This query comes before the move, so the collider has already been found at its old
        // place in this frame.
        Assert.Equal(tile, OverlapCircle(Vector2.Zero, 0.1f, Tiles));

        switch (move)
        {
            case Move.TeleportThenStep:
                tile.Transform.Position = new Vector3(to, 0);
                t.Step();
                break;
            case Move.TeleportInANewFrame:
                t.Step();
                tile.Transform.Position = new Vector3(to, 0);
                break;
            case Move.TweenStepsAfterAQueryInTheSameFrame:
                // Forty moves of about 0.19 each, less than the half extent of 0.45. The collider
                // is queried after each one and must be found with neither a step nor
                // SyncTransforms.
                for (var k = 1; k <= 40; k++)
                {
                    var at = Vector2.Lerp(Vector2.Zero, to, k / 40f);
                    tile.Transform.Position = new Vector3(at, 0);
                    Assert.Equal(tile, Raycast(at, Vector2.Zero, 1f, Tiles).Collider);
                }

                break;
            case Move.TeleportAfterAQueryThenSync:
                tile.Transform.Position = new Vector3(to, 0);
                // A jump this long after a query in the same frame is caught up here, without
                // waiting for the next frame.
                SyncTransforms();
                break;
        }

        Assert.Equal(tile, OverlapCircle(to, 0.1f, Tiles));
        Assert.Equal(tile, Raycast(to - new Vector2(5, 0), Vector2.UnitX, 10f, Tiles).Collider);
        Assert.Null(OverlapCircle(Vector2.Zero, 0.1f, Tiles));
    }

    /// <summary>
    /// NaN stands for a collider that should no longer be found anywhere.
    /// </summary>
    [Theory]
    [InlineData(Change.MovedItself, 9f, 4f)]
    [InlineData(Change.MovedByItsParent, 9f, 4f)]
    [InlineData(Change.MovedByItsGrandparentsScale, 9f, 0f)]
    [InlineData(Change.MovedWhileDisabled, 9f, 4f)]
    [InlineData(Change.MovedWhileItsObjectWasInactive, 9f, 4f)]
    [InlineData(Change.MovedFramesBeforeTheNextQuery, 9f, 4f)]
    [InlineData(Change.ReparentedUnderAMovedObject, 9f, 4f)]
    [InlineData(Change.Disabled, float.NaN, float.NaN)]
    [InlineData(Change.Destroyed, float.NaN, float.NaN)]
    public void AChangedColliderIsFoundWhereItIsNowAndNowhereElse(Change change, float x, float y)
    {
        using var t = new TestHost();
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        // World (1, 0) under parents at the origin, so moving the parent to (8, 4) brings the tile
        // to (9, 4).
        var tile = Tile(1, 0, 0.45f, parent.Transform);
        var bystander = Tile(-3, 0, 0.45f);
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(8, 4, 0);
        Assert.Equal(tile, OverlapCircle(new Vector2(1, 0), 0.1f, Tiles));
        t.Step();

        switch (change)
        {
            case Change.MovedItself: tile.Transform.Position = new Vector3(9, 4, 0); break;
            case Change.MovedByItsParent: parent.Transform.Position = new Vector3(8, 4, 0); break;
            // Scaling x by 9 takes the centre from 1 to 9 and widens the box to 4.95 to 13.05. The
            // ray below starts at 4, outside it, and the old place at 1 is clear.
            case Change.MovedByItsGrandparentsScale: grandparent.Transform.LocalScale = new Vector3(9, 1, 1); break;
            case Change.MovedWhileDisabled:
                tile.Enabled = false;
                parent.Transform.Position = new Vector3(8, 4, 0);
                // The tile is already at its new place but disabled, so it must not be found until
                // it is enabled again.
                Assert.Null(OverlapCircle(new Vector2(9, 4), 0.1f, Tiles));
                t.Step();
                tile.Enabled = true;
                break;
            case Change.MovedWhileItsObjectWasInactive:
                tile.GameObject.SetActive(false);
                parent.Transform.Position = new Vector3(8, 4, 0);
                t.Step();
                tile.GameObject.SetActive(true);
                break;
            case Change.MovedFramesBeforeTheNextQuery:
                parent.Transform.Position = new Vector3(8, 4, 0);
                // No query runs in these frames, so the move must not be forgotten before the next
                // one.
                t.Step(5);
                break;
            case Change.ReparentedUnderAMovedObject:
                // Keeping the local position and then zeroing it puts the tile exactly on the
                // other object, at (8, 4). The step lets that settle before the new parent moves
                // by one.
                tile.Transform.SetParent(other.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = Vector3.Zero;
                t.Step();
                other.Transform.Position = new Vector3(9, 4, 0);
                break;
            case Change.Disabled: tile.Enabled = false; break;
            case Change.Destroyed: GameObject.Destroy(tile.GameObject); break;
        }

        t.Step();

        // The new place first: a query at the old place would meet the stale entry and refile it.
        Assert.Equal(float.IsNaN(x) ? null : tile, OverlapCircle(float.IsNaN(x) ? new Vector2(9, 4) : new Vector2(x, y), 0.1f, Tiles));
        Assert.Equal(float.IsNaN(x) ? null : tile, Raycast(new Vector2(4, float.IsNaN(y) ? 4 : y), Vector2.UnitX, 10f, Tiles).Collider);
        Assert.Null(OverlapCircle(new Vector2(1, 0), 0.1f, Tiles));
        // A collider that nobody touched must still be where it was.
        Assert.Equal(bystander, OverlapCircle(new Vector2(-3, 0), 0.1f, Tiles));
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void AfterAnyMixOfMovesEveryQueryAnswersAsACheckOfEveryColliderWould(ulong seed)
    {
        using var t = new TestHost(seed: seed);
        // The seed fixes the whole run, so a failing case can be repeated.
        var random = new RandomSource(seed);
        var parents = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            parents.Add(new GameObject($"parent{i}"));
        }

        var tiles = new List<BoxCollider2D>();
        void Spawn()
        {
            // One tile in three has no parent. The upper end of Range is left out, which is what
            // makes parents.Count a valid bound.
            var parent = random.Range(0, 3) == 0 ? null : parents[random.Range(0, parents.Count)].Transform;
            var tile = Tile(0, 0, random.Range(0.1f, 0.8f), parent);
            tile.Transform.Position = new Vector3(random.Range(-20f, 20f), random.Range(-20f, 20f), 0);
            tiles.Add(tile);
        }

        for (var i = 0; i < 80; i++)
        {
            Spawn();
        }

        for (var frame = 0; frame < 300; frame++)
        {
            // Dead tiles leave the list only here. One destroyed during the moves below stays
            // until the next round, and EarliestWithin skips it.
            tiles.RemoveAll(c => !c.IsLive);
            for (var k = 0; k < 6; k++)
            {
                var tile = tiles[random.Range(0, tiles.Count)];
                var parent = parents[random.Range(0, parents.Count)];
                switch (random.Range(0, 9))
                {
                    case 0: tile.Transform.Position = new Vector3(random.Range(-20f, 20f), random.Range(-20f, 20f), 0); break;
                    case 1: tile.Transform.Translate(new Vector3(random.Range(-0.3f, 0.3f), random.Range(-0.3f, 0.3f), 0)); break;
                    case 2: parent.Transform.Position = new Vector3(random.Range(-5f, 5f), random.Range(-5f, 5f), 0); break;
                    case 3: parent.Transform.LocalScale = new Vector3(random.Range(0.5f, 2f), random.Range(0.5f, 2f), 1); break;
                    case 4: tile.Enabled = !tile.Enabled; break;
                    case 5: tile.GameObject.SetActive(!tile.GameObject.ActiveSelf); break;
                    case 6: parent.SetActive(!parent.ActiveSelf); break;
                    // Each destroyed tile is replaced at once, so the list cannot run empty.
                    case 7: GameObject.Destroy(tile.GameObject); Spawn(); break;
                    default: tile.Transform.SetParent(random.Range(0, 2) == 0 ? null : parent.Transform); break;
                }
            }

            // A new frame, or within the frame a catch-up: a jump after the frame's first query waits for either.
            if (random.Range(0, 2) == 0)
            {
                t.Step();
            }
            else
            {
                SyncTransforms();
            }

            for (var q = 0; q < 10; q++)
            {
                var point = new Vector2(random.Range(-22f, 22f), random.Range(-22f, 22f));
                var radius = random.Range(0f, 3f);
                Assert.Equal(EarliestWithin(tiles, point, radius), OverlapCircle(point, radius, Tiles));
                // A point ray has to agree with the search at radius 0.
                Assert.Equal(EarliestWithin(tiles, point, 0f), Raycast(point, Vector2.Zero, 1f, Tiles).Collider);
            }
        }
    }

    [Fact]
    public void ScaleAndOffsetShapeTheBox()
    {
        using var t = new TestHost();
        var parent = new GameObject("board");
        parent.Transform.LocalScale = new Vector3(2, 1, 1);
        var tile = Tile(0, 0, 0.5f, parent.Transform);
        tile.Offset = new Vector2(1, 0);

        // The parent's scale doubles both the box and its offset: the centre goes to 2 and the
        // width to 2, so the box spans 1 to 3. From -5 that is a distance of 6.
        var hit = Raycast(new Vector2(-5, 0), Vector2.UnitX, 20f, Tiles);

        Assert.Equal((tile, 6f), (hit.Collider, hit.Distance));
        // Without the offset the box would span -1 to 1 and cover this point.
        Assert.Null(OverlapCircle(new Vector2(-0.2f, 0), 0.1f, Tiles));
    }

    [Fact]
    public void AHugeColliderIsFoundLikeAnyOther()
    {
        using var t = new TestHost();
        var floor = Tile(0, -10, 0.5f);
        // Resized after it was created: it now spans -2500 to 2500, and both queries below are far
        // from its centre.
        floor.Size = new Vector2(5000, 1);

        Assert.Equal(floor, Raycast(new Vector2(1800, 0), -Vector2.UnitY, 20f, Tiles).Collider);
        Assert.Equal(floor, OverlapCircle(new Vector2(-2400, -10), 0.1f, Tiles));
    }

    [Fact]
    public void AWorldOfManyBoardsAnswersEveryColumnAndProbeLikeASingleBoard()
    {
        using var t = new TestHost();
        var tiles = new Dictionary<(int X, int Y), BoxCollider2D>();
        for (var board = 0; board < 60; board++)
        {
            // Boards are 10 wide and start every 12, eight to a row, with rows 40 apart. That
            // leaves gaps of 2 beside a board and 30 above it.
            var origin = (X: (board % 8) * 12, Y: (board / 8) * 40);
            for (var cell = 0; cell < 100; cell++)
            {
                var (x, y) = (origin.X + (cell % 10), origin.Y + (cell / 10));
                tiles[(x, y)] = Tile(x, y, 0.45f);
            }
        }

        var hits = new List<RaycastHit2D>();
        foreach (var ((x, y), tile) in tiles)
        {
            if (y % 40 == 0)
            {
                // From one below the bottom row, the ray ends 29 above it. That passes all ten
                // tiles of the column and stops short of the next board at 40.
                RaycastAll(new Vector2(x, y - 1), Vector2.UnitY, 30f, Tiles, hits);
                Assert.Equal(Enumerable.Range(0, 10).Select(k => tiles[(x, y + k)]), hits.Select(h => h.Collider));
            }

            // Null at a board's right edge, where the probe must find nothing.
            var right = tiles.GetValueOrDefault((x + 1, y));
            Assert.Equal(right, OverlapCircle(new Vector2(x + 0.75f, y), 0.1f, Tiles));
        }
    }

    /// <summary>The earliest-created live, enabled collider within the radius, found by looking at every one.</summary>
    private static Collider2D? EarliestWithin(List<BoxCollider2D> colliders, Vector2 p, float radius)
    {
        Collider2D? best = null;
        foreach (var c in colliders)
        {
            // The lowest Serial wins, so a collider made after the best one so far need not be
            // measured.
            if (!c.IsEnabledNow || !c.IsLive || (best is not null && best.Serial < c.Serial))
            {
                continue;
            }

            c.GetWorldBounds(out var minX, out var minY, out var maxX, out var maxY);
            // The gap between the point and the box on this axis, and 0 inside it. For a box from
            // 1 to 2, a point at 0.4 gives 0.6, one at 2.5 gives 0.5 and one at 1.5 gives 0.
            var dx = MathF.Max(MathF.Max(minX - p.X, 0f), p.X - maxX);
            var dy = MathF.Max(MathF.Max(minY - p.Y, 0f), p.Y - maxY);
            // At radius 0 the bounds are compared directly as well, because a tiny gap can square
            // to zero and would pass for a touch.
            if ((dx * dx) + (dy * dy) <= radius * radius && (radius > 0f || (p.X >= minX && p.X <= maxX && p.Y >= minY && p.Y <= maxY)))
            {
                best = c;
            }
        }

        return best;
    }

    private static Dictionary<(int X, int Y), BoxCollider2D> Board(int width, int height, float halfExtent)
    {
        var board = new Dictionary<(int X, int Y), BoxCollider2D>();
        for (var x = 0; x < width; x++)
        {
            for (var y = 0; y < height; y++)
            {
                board[(x, y)] = Tile(x, y, halfExtent);
            }
        }

        return board;
    }

    private static BoxCollider2D Tile(int x, int y, float halfExtent, Transform? parent = null)
    {
        // The name is the cell, which tests compare with strings such as "3,0".
        var go = new GameObject($"{x},{y}") { Layer = TileLayer };
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        // A world position, set after the parent, so the tile lands on its cell wherever the
        // parent is. Set before, it would be shifted by the parent's transform.
        go.Transform.Position = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        // Size is the full width, before any scale from the parents.
        box.Size = new Vector2(2 * halfExtent);
        return box;
    }
}
