using System.Numerics;
using Engine.Animation;
using Engine.Collision;
using Engine.Diagnostics;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Time;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>
/// The runner: walks along +X under its own gravity, stops in front of anything at body height, waits while the
/// puzzle is animating, jumps at steps just ahead, dies at obstacles and cheers at the goal.
/// </summary>
public class PlayerCharacter : Component
{
    public PlayerController? playerController;
    public CharacterController? controller;
    public Animator? animator;
    public float moveSpeed = RunnerBody.MoveSpeed;
    public float gravity = RunnerBody.Gravity;
    public LayerMask groundLayer;
    public LayerMask collideLayer;

    /// <summary>Played when the runner steps up onto a ledge.</summary>
    public SfxSound? jumpSound;

    /// <summary>Played when the runner touches the ground again after a fall of at least <see cref="landingDrop"/>.</summary>
    public SfxSound? landSound;

    /// <summary>How far, in world units, the runner must fall before its landing is heard; less is a stumble, not a fall.</summary>
    public float landingDrop = 0.3f;

    /// <summary>How much the runner must rise in one move to count as stepping up, in world units.</summary>
    public float stepUpRise = 0.25f;

    private bool _isGrounded;
    private bool _isAlive = true;
    private float _gravityForce;
    private LevelManager? _levelManager;

    // The highest the feet have been since they last touched the ground, while in the air.
    private float _airborneTop = float.NaN;

    public bool IsGrounded => _isGrounded;

    public bool IsAliveRunner => _isAlive;

    public float GravityForce => _gravityForce;

    protected override void Start() => _levelManager = LevelManager.Instance;

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        var position = Transform.Position;
        var blocked = Physics.Raycast(position + new Vector3(0f, RunnerBody.BlockHeight, 0f), Vector3.UnitX, RunnerBody.BlockReach, collideLayer, out _);
        _isGrounded = Physics.CheckSphere(position, RunnerBody.GroundProbeRadius, groundLayer);
        _gravityForce = _isGrounded ? RunnerBody.GroundedFall : _gravityForce + (gravity * dt);

        var step = new Vector3(moveSpeed * dt, 0f, 0f);
        if (blocked || _levelManager is not { IsGameOn: true } || playerController is { IsAnimating: true })
        {
            step = Vector3.Zero;
        }

        if (step.X > 0f)
        {
            var radius = controller?.Radius ?? 0.5f;
            var head = position + new Vector3(0f, 1.5f, 0f);
            if (!Physics.Raycast(head, Vector3.UnitX, radius + 0.1f, collideLayer, out _)
                && Physics.Raycast(head + new Vector3(radius + 0.1f, 0f, 0f), -Vector3.UnitY, 1f, collideLayer, out var stepHit))
            {
                Log.Info("Time For Jump");
                Jump(stepHit.Point);
            }
        }

        Landing(position.Y);
        if (controller is { Enabled: true })
        {
            controller.Move(step + new Vector3(0f, _gravityForce * dt, 0f));
            if (_isAlive && Transform.Position.Y - position.Y > stepUpRise)
            {
                SoundManager.Instance?.PlaySound(jumpSound);
            }
        }

        animator?.SetFloat("Speed", controller?.Velocity.X ?? 0f, 0.1f, dt);
    }

    public void Jump(Vector3 point) => animator?.SetTrigger("Jump");

    /// <summary>Follows the feet through the air; a landing after a real fall is heard.</summary>
    private void Landing(float feet)
    {
        if (!_isGrounded)
        {
            _airborneTop = float.IsNaN(_airborneTop) ? feet : Math.Max(_airborneTop, feet);
            return;
        }

        if (_isAlive && controller is { Enabled: true } && _airborneTop - feet >= landingDrop)
        {
            SoundManager.Instance?.PlaySound(landSound);
        }

        _airborneTop = float.NaN;
    }

    /// <summary>Saves everything the runner's next frames depend on, and what it shows.</summary>
    internal void Save(RunnerMoment into)
    {
        into.LocalPosition = Transform.LocalPosition;
        into.LocalRotation = Transform.LocalRotation;
        into.IsGrounded = _isGrounded;
        into.IsAlive = _isAlive;
        into.GravityForce = _gravityForce;
        if (controller is not null)
        {
            into.ControllerEnabled = controller.Enabled;
            into.Velocity = controller.Velocity;
            into.ControllerGrounded = controller.IsGrounded;
            into.CollisionFlags = controller.CollisionFlags;
        }

        animator?.Save(into.Animation);
        GetComponent<RunnerFigure>()?.Save(into);
    }

    /// <summary>Puts the runner back as saved: it walks on from there exactly as it would have then.</summary>
    internal void Restore(RunnerMoment from)
    {
        Transform.LocalPosition = from.LocalPosition;
        Transform.LocalRotation = from.LocalRotation;
        _isGrounded = from.IsGrounded;
        _isAlive = from.IsAlive;
        _gravityForce = from.GravityForce;
        if (controller is not null)
        {
            controller.Enabled = from.ControllerEnabled;
            controller.RestoreMoveResult(from.Velocity, from.ControllerGrounded, from.CollisionFlags);
        }

        if (animator is not null && from.Animation.IsSaved)
        {
            animator.Restore(from.Animation);
        }

        GetComponent<RunnerFigure>()?.Restore(from);
        // Put back on its feet or in the air, it is heard landing only after a fall from then on.
        _airborneTop = _isGrounded ? float.NaN : Transform.Position.Y;
    }

    protected override void OnTriggerEnter(GameObject other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Tag == "Obstacle")
        {
            Die();
            Log.Info("Die");
            _levelManager?.Lose();
        }

        if (other.Tag == "Goal")
        {
            Win();
        }
    }

    private void Die()
    {
        if (!_isAlive)
        {
            return;
        }

        _isAlive = false;
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        if (animator is not null)
        {
            animator.ApplyRootMotion = true;
            animator.SetTrigger("Die");
        }
    }

    private void Win()
    {
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        animator?.SetTrigger("Win");
    }
}
