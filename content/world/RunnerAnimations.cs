/*
 * Builds a new controller with six states and gives it to the animator. The Speed value switches
 * between idle and run, triggers start Jump, Die and Win, and finished clips lead Jump to Run and
 * Die to Dead.
 */
using System.Numerics;
using Engine.Animation;

namespace Tarn.Content.World;

/// <summary>The runner's animation states: idle, run (paced by "Speed"), jump, die (a fall moved by root motion) and win.</summary>
public static class RunnerAnimations
{
    public static void Configure(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle", 1.2f, loop: true);
        var run = controller.AddState("Run", 0.6f, loop: true).WithSpeedParameter("Speed");
        var jump = controller.AddState("Jump", 0.35f);
        // Root motion is per second of clip: a full 0.6 s fall shifts the target by (-0.72,
        // -0.24), provided ApplyRootMotion is on.
        var die = controller.AddState("Die", 0.6f).WithRootMotion(new Vector3(-1.2f, -0.4f, 0f));
        var dead = controller.AddState("Dead", 1f, loop: true);
        var win = controller.AddState("Win", 0.8f, loop: true);

        // Between 0.1 and 0.2 neither transition fires, so a wavering Speed cannot flicker between
        // idle and run.
        controller.AddTransition(idle, run).WhenGreater("Speed", 0.2f);
        controller.AddTransition(run, idle).WhenLess("Speed", 0.1f);
        controller.AddTransition(idle, jump).OnTrigger("Jump");
        controller.AddTransition(run, jump).OnTrigger("Jump");
        controller.AddTransition(jump, run).OnFinished();
        controller.AddAnyStateTransition(die).OnTrigger("Die");
        controller.AddTransition(die, dead).OnFinished();
        controller.AddAnyStateTransition(win).OnTrigger("Win");
        animator.Controller = controller;
    }
}
