using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking straight along +Z at the x/y plane from its transform's position (its rotation
/// is ignored). Screen points are pixels of the screen the input system knows
/// (<see cref="InputSystem.ScreenSize"/>), with y down from the top-left corner; the world has y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private float _orthographicSize = 5f;

    /// <summary>Half the height of the view, in world units; always positive.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value > 1e-4f && float.IsFinite(value) ? value : 1e-4f;
    }

    /// <summary>What the frame is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.FromHex("#8FD3FF");

    /// <summary>
    /// The camera the game draws through: the most recently enabled camera tagged <see cref="MainCameraTag"/>,
    /// else the most recently enabled camera, else null.
    /// </summary>
    public static Camera? Main => EngineHost.Current?.Find<CameraRegistry>()?.Main;

    private Vector2 ScreenSize
    {
        get
        {
            var size = GameObject.Host.Get<InputSystem>().ScreenSize;
            return new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));
        }
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => ScreenSize.X / ScreenSize.Y;

    /// <summary>Width of the screen in pixels (at least 1).</summary>
    public float PixelWidth => ScreenSize.X;

    /// <summary>Height of the screen in pixels (at least 1); the view's height in world units maps onto it.</summary>
    public float PixelHeight => ScreenSize.Y;

    /// <summary>How many screen pixels one world unit covers.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * _orthographicSize);

    /// <summary>Half the width of the view, in world units.</summary>
    public float HalfWidth => _orthographicSize * Aspect;

    /// <summary>The world rectangle in view, as its lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var p = Transform.Position;
            var half = new Vector2(HalfWidth, _orthographicSize);
            var centre = new Vector2(p.X, p.Y);
            return (centre - half, centre + half);
        }
    }

    /// <summary>The ray through a screen pixel: its origin on the camera plane under that pixel, its direction +Z.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixels) => new(ScreenToWorldPoint(screenPixels), Vector3.UnitZ);

    /// <summary>The world point under a screen pixel, on the camera's own plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screenPixels) => ScreenToWorldPoint(new Vector3(screenPixels, 0f));

    /// <summary>The world point under a screen pixel (x, y), <paramref name="screenPoint"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        var x = p.X + ((screenPoint.X - (PixelWidth * 0.5f)) / ppu);
        var y = p.Y - ((screenPoint.Y - (PixelHeight * 0.5f)) / ppu);
        return new Vector3(x, y, p.Z + screenPoint.Z);
    }

    /// <summary>The screen pixel a world point is drawn at; Z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (PixelWidth * 0.5f) + ((world.X - p.X) * ppu),
            (PixelHeight * 0.5f) - ((world.Y - p.Y) * ppu),
            world.Z - p.Z);
    }

    protected override void OnEnable() => GameObject.Host.Get<CameraRegistry>().Add(this);

    protected override void OnDisable() => GameObject.Host.Find<CameraRegistry>()?.Remove(this);
}
