/*
 * Checks the camera's mapping between screen pixels and world units, its view bounds, the choice
 * of Camera.Main, and that picking agrees with drawing. MakeCamera builds a camera whose
 * orthographic size is half the height of the view. The tests set the screen size on the host's
 * InputSystem, and the camera's pixel scale follows from it. The picking test queries a grid of
 * pixels and uses FindDrawn to match the collider found with an item in the RenderList.
 */
using System.Numerics;
using Engine.Collision;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vector3 position, float size = 5f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    [Theory]
    // A 540 × 960 screen over a view 10 units high: 96 pixels per unit, y down on screen, up in the world.
    [InlineData(270f, 480f, 2f, 1f)]
    [InlineData(0f, 0f, -0.8125f, 6f)]
    [InlineData(540f, 960f, 4.8125f, -4f)]
    [InlineData(366f, 384f, 3f, 2f)]
    public void ScreenPointsMapToTheWorldUnderThem(float sx, float sy, float wx, float wy)
    {
        using var t = new TestHost();
        t.Host.Get<InputSystem>().ScreenSize = new Vector2(540f, 960f);
        var camera = MakeCamera(new Vector3(2f, 1f, -10f));

        // For (366, 384): 96 pixels right of the centre at (270, 480) and 96 above it make one
        // unit each, so the camera at (2, 1) gives (3, 2).
        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));

        Assert.Equal(wx, ray.Origin.X, 4);
        Assert.Equal(wy, ray.Origin.Y, 4);
        Assert.Equal(-10f, ray.Origin.Z);
        Assert.Equal(Vector3.UnitZ, ray.Direction);
        var back = camera.WorldToScreenPoint(new Vector3(wx, wy, 0f));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        // Depth is measured from the camera: from z = -10 to the plane z = 0 is 10.
        Assert.Equal(10f, back.Z);
    }

    [Fact]
    public void TheViewFollowsTheDisplaySize()
    {
        using var t = new TestHost();
        var camera = MakeCamera(Vector3.Zero, size: 4f);
        // Set after the camera is made, so Aspect and ViewBounds must follow the current size.
        // With size 4 at 16:9 the half-width is 4 × 16 / 9, about 7.11.
        t.Host.Get<InputSystem>().ScreenSize = new Vector2(1600f, 900f);

        var (min, max) = camera.ViewBounds;

        Assert.Equal(1600f / 900f, camera.Aspect, 5);
        Approx.Equal(new Vector2(-4f * 16f / 9f, -4f), min, 1e-4f);
        Approx.Equal(new Vector2(4f * 16f / 9f, 4f), max, 1e-4f);
        Assert.Equal(new Vector3(0f, 0f, 0f), camera.ScreenToWorldPoint(new Vector2(800f, 450f)));
    }

    [Fact]
    public void MainIsTheLatestEnabledTaggedCameraThenAnyCamera()
    {
        using var t = new TestHost();
        Assert.Null(Camera.Main);
        var untagged = MakeCamera(Vector3.Zero, tag: "Untagged");
        Assert.Same(untagged, Camera.Main);

        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.Zero);
        Assert.Same(second, Camera.Main);

        // Switching off the object here and just the component below must both take a camera out
        // of the choice.
        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(untagged, Camera.Main);
    }

    /// <summary>
    /// A board of unit tiles with colliders a little smaller than a cell, as the game builds it: a point query at
    /// the ray's origin under every sampled pixel finds exactly the tile drawn there, and the gaps find nothing.
    /// </summary>
    [Fact]
    public void APointerRayFindsExactlyTheTileUnderIt()
    {
        using var t = new TestHost();
        t.Host.Get<InputSystem>().ScreenSize = new Vector2(540f, 960f);
        var camera = MakeCamera(new Vector3(0.3f, 1.7f, -10f), size: 6f);
        var sprite = new Sprite("tile", VectorShape.RoundedRectangle, 0.1f);
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 5; y++)
            {
                var tile = new GameObject($"tile {x},{y}") { Tag = "Tile" };
                tile.Transform.Position = new Vector3(x - 1.5f, y, 0f);
                tile.AddComponent<SpriteRenderer>().Sprite = sprite;
                tile.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f, 0.9f);
            }
        }

        t.Step();
        var drawn = new RenderList();
        drawn.Collect(t.Host, camera);
        var hits = new List<RaycastHit2D>();
        var pixelsPerTile = new Dictionary<string, int>();
        var gaps = 0;
        // At 80 pixels per unit a collider is 72 pixels wide and the gap between two is 8, so a
        // sample every 7 pixels lands in both.
        for (var sy = 0; sy < 960; sy += 7)
        {
            for (var sx = 0; sx < 540; sx += 7)
            {
                var pixel = new Vector2(sx + 0.5f, sy + 0.5f);
                var ray = camera.ScreenPointToRay(pixel);
                // A zero direction and zero length make the ray a point query. The full name is
                // needed because inside an Engine namespace plain Physics2D means the namespace.
                var count = Engine.Physics2D.Physics2D.RaycastAll(new Vector2(ray.Origin.X, ray.Origin.Y), Vector2.Zero, 0f, LayerMask.Everything, hits);
                Assert.True(count <= 1, $"{count} tiles under pixel {pixel}");
                if (count == 0)
                {
                    gaps++;
                    continue;
                }

                // The tile found is the one whose drawn box (at the camera's scale) covers this pixel.
                var name = hits[0].Collider!.GameObject.Name;
                var item = FindDrawn(drawn, hits[0].Transform!.Position);
                var centre = camera.WorldToScreenPoint(new Vector3(item.Center, 0f));
                // Half a collider is 0.45 units, or 36 pixels here.
                Assert.InRange(MathF.Abs(pixel.X - centre.X), 0f, 0.45f * camera.PixelsPerUnit);
                Assert.InRange(MathF.Abs(pixel.Y - centre.Y), 0f, 0.45f * camera.PixelsPerUnit);
                pixelsPerTile[name] = pixelsPerTile.GetValueOrDefault(name) + 1;
            }
        }

        Assert.Equal(20, pixelsPerTile.Count);
        Assert.True(gaps > 0);
    }

    /// <summary>
    /// Returns the first item whose centre lies within 0.0001 of the position. Finding none throws,
    /// so a tile that can be hit but is not drawn fails the test.
    /// </summary>
    private static RenderItem FindDrawn(RenderList list, Vector3 position)
    {
        foreach (var item in list.Items)
        {
            if (Vector2.Distance(item.Center, new Vector2(position.X, position.Y)) < 1e-4f)
            {
                return item;
            }
        }

        throw new InvalidOperationException($"Nothing drawn at {position}");
    }
}
