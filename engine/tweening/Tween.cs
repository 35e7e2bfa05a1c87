using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tweening;

/// <summary>
/// Builders for the tweens of the current host: <c>Tween.Move(transform, to, 0.25f).SetEase(Ease.OutBack)</c>.
/// A tween starts at the next tween update, captures its start value then (after its delay, unless given
/// <see cref="Tweener.From(Vector3)"/>), runs on scaled time with <see cref="DefaultEase"/> unless told otherwise,
/// and stops quietly when its target component or object is destroyed.
/// </summary>
public static class Tween
{
    /// <summary>The ease every new tween starts with; out-quad for the whole project.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    private static TweenEngine Runner => EngineHost.Require().Get<TweenEngine>();

    /// <summary>Moves the world position of <paramref name="transform"/> to <paramref name="to"/>.</summary>
    public static Tweener Move(Transform transform, Vector3 to, float duration) =>
        Start(Take(static () => new TransformTweener()).Init(Check(transform), TransformTweener.Channel.Position, to, duration));

    /// <summary>Moves the local position of <paramref name="transform"/> to <paramref name="to"/>.</summary>
    public static Tweener LocalMove(Transform transform, Vector3 to, float duration) =>
        Start(Take(static () => new TransformTweener()).Init(Check(transform), TransformTweener.Channel.LocalPosition, to, duration));

    /// <summary>Scales <paramref name="transform"/> (its local scale) to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform transform, Vector3 to, float duration) =>
        Start(Take(static () => new TransformTweener()).Init(Check(transform), TransformTweener.Channel.LocalScale, to, duration));

    /// <summary>Turns the world rotation to Euler angles in degrees, every axis the shortest way round.</summary>
    public static Tweener Rotate(Transform transform, Vector3 toEuler, float duration) =>
        Start(Take(static () => new RotateTweener()).Init(Check(transform), toEuler, duration, local: false));

    /// <summary>Turns the local rotation to Euler angles in degrees, every axis the shortest way round.</summary>
    public static Tweener LocalRotate(Transform transform, Vector3 toEuler, float duration) =>
        Start(Take(static () => new RotateTweener()).Init(Check(transform), toEuler, duration, local: true));

    /// <summary>Tweens a colour reached through <paramref name="getter"/> and <paramref name="setter"/> (a sprite's, an image's).</summary>
    public static Tweener Color(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) =>
        To(getter, setter, to, duration, target);

    /// <summary>Tweens any float (an alpha, a fill amount, a volume); <paramref name="target"/> is what kills and destruction go by.</summary>
    public static Tweener To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Start(Take(static () => new DelegateTweener<float>()).Init(Check(getter), Check(setter), to, duration, target, ValueKind.Float, static v => new Vector4(v, 0f, 0f, 0f), static v => v.X));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, object? target = null) =>
        Start(Take(static () => new DelegateTweener<Vector2>()).Init(Check(getter), Check(setter), to, duration, target, ValueKind.Vector2, static v => new Vector4(v, 0f, 0f), static v => new Vector2(v.X, v.Y)));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, object? target = null) =>
        Start(Take(static () => new DelegateTweener<Vector3>()).Init(Check(getter), Check(setter), to, duration, target, ValueKind.Vector3, static v => new Vector4(v, 0f), static v => new Vector3(v.X, v.Y, v.Z)));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public static Tweener To(Func<Color> getter, Action<Color> setter, Color to, float duration, object? target = null) =>
        Start(Take(static () => new DelegateTweener<Color>()).Init(Check(getter), Check(setter), to, duration, target, ValueKind.Color, PackColor, UnpackColor));

    /// <summary>
    /// Tweens a colour of <paramref name="target"/> through accessors given the target: with static lambdas
    /// (<c>static s => s.Color</c>, <c>static (s, c) => s.Color = c</c>) nothing is allocated per tween.
    /// </summary>
    public static Tweener Color<TTarget>(TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, Color to, float duration)
        where TTarget : class =>
        Start(Take(static () => new TargetDelegateTweener<TTarget, Color>()).Init(Check(target), Check(getter), Check(setter), to, duration, ValueKind.Color, PackColor, UnpackColor));

    /// <summary>Kicks the local position by <paramref name="punch"/> and swings back to where it was, <paramref name="vibrato"/> half swings in all.</summary>
    public static Tweener PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(Take(static () => new PunchTweener()).Init(Check(transform), scale: false, punch, duration, vibrato, elasticity));

    /// <summary>Kicks the local scale by <paramref name="punch"/> and swings back to where it was; elasticity 0 never swings past the start.</summary>
    public static Tweener PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Start(Take(static () => new PunchTweener()).Init(Check(transform), scale: true, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Shakes the local rotation by up to <paramref name="strength"/> degrees per axis, about <paramref name="vibrato"/>
    /// shakes a second, ending on the start rotation. <paramref name="randomness"/> (0–180) frees each shake's direction;
    /// the shake points come from the host's seeded random source.
    /// </summary>
    public static Tweener ShakeRotation(Transform transform, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Start(Take(static () => new ShakeRotationTweener()).Init(Check(transform), duration, strength, vibrato, randomness, fadeOut, EngineHost.Require().Random));

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/> and <see cref="Sequence.Join"/>.</summary>
    public static Sequence Sequence() => Start(Take(static () => new Sequence()).Init());

    /// <inheritdoc cref="TweenEngine.Kill"/>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <inheritdoc cref="TweenEngine.IsTweening"/>
    public static bool IsTweening(object target) => Runner.IsTweening(target);

    /// <inheritdoc cref="TweenEngine.KillAll"/>
    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    private static T Take<T>(Func<T> create)
        where T : TweenBase => Runner.Take(create);

    // Only a tween whose arguments were all good joins the running ones: a bad call leaves nothing behind.
    private static T Start<T>(T tween)
        where T : TweenBase => Runner.Add(tween);

    private static Vector4 PackColor(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color UnpackColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static T Check<T>(T value)
        where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
