/*
 * Each Update picks limb angles, a bob and a lean from the animator's state name, then writes them
 * to the transforms as local values. Two fields carry over between frames: the cycle's phase and
 * the progress of the fall. Save and Restore copy both, with the transforms, to and from a
 * RunnerMoment, so a restored figure shows the saved pose at once and moves on from the same
 * point.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Time;

namespace Tarn.Core;

/// <summary>
/// Poses the runner's figure from its animation controller: a run cycle whose pace follows "Speed", a tuck for
/// the jump, a fall backwards after a death, and arms up for a win.
/// </summary>
public class RunnerFigure : Component
{
    public Animator? animator;
    public Transform? body;
    public Transform? frontLeg;
    public Transform? backLeg;
    public Transform? frontArm;
    public Transform? backArm;

    /// <summary>
    /// Grows without wrapping; a full run stride takes 2 units, since the sine is taken of the
    /// phase times pi.
    /// </summary>
    private float _phase;
    /// <summary>
    /// From 0 (upright) to 1 (turned 90 degrees); Update only raises it, and Restore sets it.
    /// </summary>
    private float _fall;

    protected override void Update()
    {
        if (animator is null || body is null)
        {
            return;
        }

        var dt = Clock.DeltaTime;
        var speed = animator.GetFloat("Speed");
        var state = animator.CurrentStateName;
        float legSwing = 0f, armFront = -10f, armBack = 10f, bob = 0f, lean = 0f;
        switch (state)
        {
            case "Run":
            case "Idle":
                // At speed 5 the phase gains 2.2 + 8 = 10.2 a second, about five strides. At speed
                // 0 it still advances, but amount is 0, so the legs stay still and only the slow
                // time-based bob remains.
                _phase += dt * (2.2f + (speed * 1.6f));
                var amount = Mathf.Clamp01(speed / 4f);
                legSwing = MathF.Sin(_phase * MathF.PI) * 38f * amount;
                armFront = -legSwing * 0.8f;
                armBack = legSwing * 0.8f;
                bob = MathF.Abs(MathF.Sin(_phase * MathF.PI)) * 0.06f * amount + (MathF.Sin(Clock.Time * 2f) * 0.015f * (1f - amount));
                lean = -8f * amount;
                break;
            case "Jump":
                legSwing = 35f;
                armFront = -140f;
                armBack = -120f;
                lean = -10f;
                break;
            case "Win":
                _phase += dt * 6f;
                armFront = 165f + (MathF.Sin(_phase) * 10f);
                armBack = -165f - (MathF.Sin(_phase) * 10f);
                bob = MathF.Abs(MathF.Sin(_phase * 0.8f)) * 0.25f;
                break;
            case "Die":
            case "Dead":
                // Reaches 1 after 0.4 seconds and holds there, so the body stays down.
                _fall = Math.Min(1f, _fall + (dt * 2.5f));
                armFront = 120f;
                armBack = 100f;
                legSwing = 20f;
                break;
        }

        body.LocalPosition = new Vector3(0f, bob, 0f);
        body.LocalEulerAngles = new Vector3(0f, 0f, lean + (_fall * 90f));
        SetZ(frontLeg, -legSwing);
        SetZ(backLeg, legSwing);
        SetZ(frontArm, armFront);
        SetZ(backArm, armBack);
    }

    /// <summary>The body and the four limbs.</summary>
    internal const int Parts = 5;

    internal void Save(RunnerMoment into)
    {
        into.FigurePhase = _phase;
        into.FigureFall = _fall;
        for (var i = 0; i < Parts; i++)
        {
            // A missing part stores default, which keeps the other parts at their own indices;
            // Restore skips missing parts.
            into.Figure[i] = Part(i) is { } t ? (t.LocalPosition, t.LocalRotation) : default;
        }
    }

    internal void Restore(RunnerMoment from)
    {
        _phase = from.FigurePhase;
        _fall = from.FigureFall;
        for (var i = 0; i < Parts; i++)
        {
            if (Part(i) is { } t)
            {
                (t.LocalPosition, t.LocalRotation) = from.Figure[i];
            }
        }
    }

    private Transform? Part(int index) => index switch
    {
        0 => body,
        1 => frontLeg,
        2 => backLeg,
        3 => frontArm,
        _ => backArm,
    };

    private static void SetZ(Transform? t, float degrees)
    {
        if (t is not null)
        {
            t.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        }
    }
}
