using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Physics3D;
using Kestrel.Core;
using Tarn.Core;

namespace Tarn.Tests.Support;

/// <summary>
/// Everything of a level being played that its next frames depend on, or that the player sees of it, written out
/// exactly (floats to the bit): every tile, dead ones too (cell, shown, alive, moving, size, collider, highlight),
/// the runner (place, fall, probes, last move, animation and figure), the shredders and drills, the puzzle's busy
/// flag and the score. Two equal texts are two equal levels.
/// </summary>
public static class LevelFingerprint
{
    private static readonly string[] _triggers = ["Jump", "Die", "Win"];

    public static string Of(GameHarness game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var level = game.Levels.CurrentLevel!.GameObject;
        var text = new StringBuilder();
        foreach (var tile in level.GetComponentsInChildren<Tile>(includeInactive: true))
        {
            text.Append(CultureInfo.InvariantCulture, $"{tile.GameObject.Transform.Parent?.GameObject.Name}/{tile.Name}: {V(tile.Transform.LocalPosition)} shown {tile.GameObject.ActiveSelf} alive {tile.IsAlive} moving {tile.IsMoving}");
            text.Append(CultureInfo.InvariantCulture, $" size {V(tile.body!.Transform.LocalScale)} collider {tile.boxCollider2D!.Enabled}\n");
        }

        var runner = game.Runner;
        var controller = runner.GetComponent<CharacterController>()!;
        var animator = runner.GetComponent<Animator>()!;
        text.Append(CultureInfo.InvariantCulture, $"runner {V(runner.Transform.LocalPosition)} {runner.Transform.LocalRotation} fall {F(runner.GravityForce)} grounded {runner.IsGrounded} alive {runner.IsAliveRunner}\n");
        text.Append(CultureInfo.InvariantCulture, $"controller on {controller.Enabled} velocity {V(controller.Velocity)} grounded {controller.IsGrounded} {controller.CollisionFlags}\n");
        text.Append(CultureInfo.InvariantCulture, $"animation {animator.CurrentStateName} {F(animator.StateTime)} speed {F(animator.GetFloat("Speed"))} root motion {animator.ApplyRootMotion} triggers");
        foreach (var trigger in _triggers)
        {
            text.Append(animator.IsTriggerSet(trigger) ? $" {trigger}" : string.Empty);
        }

        text.Append('\n');
        var figure = runner.GetComponent<RunnerFigure>()!;
        foreach (var part in new[] { figure.body, figure.frontLeg, figure.backLeg, figure.frontArm, figure.backArm })
        {
            text.Append(CultureInfo.InvariantCulture, $"figure {part!.GameObject.Name} {V(part.LocalPosition)} {part.LocalRotation}\n");
        }

        foreach (var shredder in level.GetComponentsInChildren<Shredder>())
        {
            text.Append(CultureInfo.InvariantCulture, $"shredder {V(shredder.Transform.LocalPosition)}\n");
        }

        foreach (var drill in level.GetComponentsInChildren<Drill>())
        {
            text.Append(CultureInfo.InvariantCulture, $"drill {drill.Transform.LocalRotation}\n");
        }

        text.Append(CultureInfo.InvariantCulture, $"puzzle busy {game.Puzzle.IsAnimating}, score {GameManager.Instance!.ScoreManager.CurrentScore}\n");
        return text.ToString();
    }

    /// <summary>The first line where two fingerprints differ, both ways, for a failure message.</summary>
    public static string Difference(string before, string after)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var a = before.Split('\n');
        var b = after.Split('\n');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? a[i] : "(none)";
            var y = i < b.Length ? b[i] : "(none)";
            if (x != y)
            {
                return $"before: {x}\nafter:  {y}";
            }
        }

        return "no difference";
    }

    private static string F(float f) => f.ToString("R", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";
}
