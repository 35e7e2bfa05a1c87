using System.Numerics;
using Engine.Animation;
using Engine.Diagnostics;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Time;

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

    private bool _isGrounded;
    private bool _isAlive = true;
    private float _gravityForce;
    private LevelManager? _levelManager;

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

        if (controller is { Enabled: true })
        {
            controller.Move(step + new Vector3(0f, _gravityForce * dt, 0f));
        }

        animator?.SetFloat("Speed", controller?.Velocity.X ?? 0f, 0.1f, dt);
    }

    public void Jump(Vector3 point) => animator?.SetTrigger("Jump");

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
