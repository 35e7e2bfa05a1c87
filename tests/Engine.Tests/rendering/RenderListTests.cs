/*
 * Checks what RenderList.Collect gathers from the shape and sprite renderers of a test host's live
 * objects: order, placement, colour, sprite details, culling and allocation. Each test opens a
 * TestHost before it creates objects, builds a small scene, collects into a fresh RenderList and
 * reads the items back. Passing null as the camera turns culling off, so one test alone supplies a
 * Camera. Tests about order or culling build objects with Block and read them through Names, which
 * turns each item's centre into a string.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// The parent is set before the local position, so x is an offset from that parent: a block at
    /// x 1 under a parent at x 1 ends up with its centre at x 2.
    /// </summary>
    private static ShapeRenderer Block(string name, float x, float z = 0f, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.Transform.LocalPosition = new Vector3(x, 0f, z);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.SortOrder = order;
        return shape;
    }

    /// <summary>
    /// The cast drops any fraction, so blocks need whole, distinct world x values to be told apart.
    /// </summary>
    private static List<string> Names(RenderList list)
    {
        // Every block here has a distinct x, which names it back.
        var names = new List<string>();
        foreach (var item in list.Items)
        {
            names.Add(((int)item.Center.X).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return names;
    }

    [Fact]
    public void ItemsComeInSortOrderThenFarToNearThenTreeOrder()
    {
        using var t = new TestHost();
        var parent = Block("parent", 1f);
        Block("child", 1f, parent: parent.Transform);
        Block("front", 3f, order: 5);
        Block("far", 4f, z: 2f);
        Block("back", 5f, order: -1);
        var hidden = Block("hidden", 6f);
        hidden.GameObject.SetActive(false);
        var off = Block("off", 7f);
        off.Enabled = false;
        var list = new RenderList();

        list.Collect(t.Host, camera: null);

        // Sort order decides first: -1 gives "5", 0 gives the middle three, 5 gives "3". Within
        // order 0 the block at z 2 is farthest and leads, then parent ("1") and child ("2") tie on
        // depth and keep tree order. The inactive object and the disabled renderer give no item at
        // all.
        Assert.Equal(new[] { "5", "4", "1", "2", "3" }, Names(list));
    }

    [Fact]
    public void ShapesTakeTheirTransformAndSilhouette()
    {
        using var t = new TestHost();
        var go = new GameObject("pill");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        go.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        var shape = go.AddComponent<ShapeRenderer>();
        shape.Shape = PrimitiveShape.Capsule;
        shape.Size = new Vector3(0.5f, 1f, 1f);
        var list = new RenderList();

        list.Collect(t.Host, null);

        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal(new Vector2(1f, 2f), item.Center);
        Assert.Equal(3f, item.Depth);
        // Size is multiplied by scale on each axis: 0.5 × 2 = 1 wide and 1 × 3 = 3 high. The
        // capsule's corner radius is half the shorter side, 1 / 2 = 0.5.
        Assert.Equal(1f, item.Size.X, 4);
        Assert.Equal(3f, item.Size.Y, 4);
        Assert.Equal(30f, item.RotationDegrees, 3);
        Assert.Equal(0.5f, item.CornerRadius, 4);
    }

    [Fact]
    public void ASharedMaterialRecoloursEveryUserAtOnceButNotOneWithItsOwnColour()
    {
        using var t = new TestHost();
        var material = new Material(Color.FromHex("#FF4F6D"), "Red tiles");
        var a = Block("a", 1f);
        var b = Block("b", 2f);
        var own = Block("own", 3f);
        a.Material = b.Material = own.Material = material;
        own.Color = Color.White;
        var list = new RenderList();

        // The change comes after the material was assigned, so the assertion holds only if
        // renderers look the colour up later instead of keeping the one they were given.
        material.Color = Color.FromHex("#2BD9A4");
        list.Collect(t.Host, null);

        Assert.Equal(new[] { material.Color, material.Color, Color.White }, list.Items.ToArray().Select(i => i.Color));
        // Drops the renderer's own white, after which Color reads through to the shared material
        // again.
        own.UseMaterialColor();
        Assert.Equal(material.Color, own.Color);
    }

    [Fact]
    public void SpritesCarryTheirShapeTintSymbolAndMirror()
    {
        using var t = new TestHost();
        var go = new GameObject("tile");
        go.Transform.Position = new Vector3(-2f, 1f, 0f);
        var sprite = new Sprite("tile", VectorShape.RoundedRectangle, 0.2f);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = new Vector2(0.9f, 0.9f);
        renderer.Color = Color.FromHex("#FFC94D");
        renderer.Symbol = VectorShape.Triangle;
        renderer.FlipX = true;
        // A renderer with no Sprite must add nothing, or Assert.Single below would find two items.
        new GameObject("no sprite").AddComponent<SpriteRenderer>();
        var list = new RenderList();

        list.Collect(t.Host, null);

        var item = Assert.Single(list.Items.ToArray());
        Assert.Equal((RenderItemKind.Sprite, VectorShape.RoundedRectangle, VectorShape.Triangle, true), (item.Kind, item.Sprite!.Shape, item.Symbol!.Value, item.FlipX));
        Assert.Equal(Color.FromHex("#FFC94D"), item.Color);
        Assert.Equal(0.2f, item.CornerRadius);
    }

    [Fact]
    public void WhatLiesOutsideTheCameraIsLeftOut()
    {
        using var t = new TestHost();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Block("in", 1f);
        Block("edge", 3f);
        Block("out", 9f);
        var list = new RenderList();

        list.Collect(t.Host, camera);

        Assert.Equal(new[] { "1", "3" }, Names(list));
        // The block at x 9 is both missing from the items and counted in Culled.
        Assert.Equal(1, list.Culled);
    }

    [Fact]
    public void GatheringAgainAllocatesNothing()
    {
        using var t = new TestHost();
        for (var i = 0; i < 500; i++)
        {
            // Only seven x values and three sort orders cover 500 blocks, so sorting meets a great
            // many ties.
            Block("b" + i, i % 7, order: i % 3);
        }

        var list = new RenderList();
        // The first pass lets the list grow its storage; only the second is measured.
        list.Collect(t.Host, null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        list.Collect(t.Host, null);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Still 500 and not 1000: a second Collect replaces the earlier items rather than adding
        // to them.
        Assert.Equal(500, list.Count);
    }
}
