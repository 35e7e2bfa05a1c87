using System.Numerics;
using Engine.Animation;
using Engine.Physics3D;

namespace Tarn.Core;

/// <summary>
/// The runner as it stood at a moment of play: where, how fast it fell, what its probes and its last move found,
/// and what its animation and figure were showing. Saved into again and again without allocating.
/// </summary>
internal sealed class RunnerMoment
{
    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; }

    public bool IsGrounded { get; set; }

    public bool IsAlive { get; set; }

    public float GravityForce { get; set; }

    public bool ControllerEnabled { get; set; }

    public Vector3 Velocity { get; set; }

    public bool ControllerGrounded { get; set; }

    public CollisionFlags CollisionFlags { get; set; }

    public AnimatorSnapshot Animation { get; } = new();

    public float FigurePhase { get; set; }

    public float FigureFall { get; set; }

    /// <summary>The figure's body and limbs, in the figure's order: local position and rotation.</summary>
    public (Vector3 Position, Quaternion Rotation)[] Figure { get; } = new (Vector3, Quaternion)[RunnerFigure.Parts];
}
