using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>Keeps the runner a little left of centre so the next board is always in view; moves along x only.</summary>
public class CameraFollow : Component
{
    public Transform? target;
    public float leadX = 2.2f;
    public float smoothTime = 0.35f;
    public float minX = float.NegativeInfinity;

    private float _velocity;

    protected override void Start()
    {
        target ??= GameObject.FindFirstObjectOfType<PlayerCharacter>()?.Transform;
        Snap();
    }

    /// <summary>Places the camera at once where it is heading.</summary>
    public void Snap()
    {
        if (target is null)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = new Vector3(Math.Max(minX, target.Position.X + leadX), p.Y, p.Z);
        _velocity = 0f;
    }

    protected override void Update()
    {
        if (target is null || !target.IsAlive)
        {
            target = GameObject.FindFirstObjectOfType<PlayerCharacter>()?.Transform;
            if (target is null)
            {
                return;
            }
        }

        var p = Transform.Position;
        var goal = Math.Max(minX, target.Position.X + leadX);
        // Unscaled so the view still settles while the game is paused.
        var x = Mathf.SmoothDamp(p.X, goal, ref _velocity, smoothTime, Clock.UnscaledDeltaTime);
        Transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
