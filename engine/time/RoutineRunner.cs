/*
 * Drives enumerator routines cooperatively on the game clock. Start runs a body's first step at
 * once; each Tick then asks IsReady whether a routine's wait is over and, if so, has Advance run
 * it up to its next wait. Advance records that wait in the Routine's own fields, which is where
 * IsReady reads it. Timed and frame waits compare against the clock, so they only progress once
 * GameClock.Advance has moved it.
 */
using System.Collections;
using Engine.Diagnostics;
using Engine.Scenes;

namespace Engine.Time;

/// <summary>Steps every timed routine of a host once per frame, after the every-frame hooks.</summary>
public sealed class RoutineRunner
{
    // Floating-point sums of frame steps land a hair short of round waits; this keeps "0.5 s at 60 Hz" at 30 frames.
    private const double Epsilon = 1e-6;

    private readonly GameClock _clock;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(GameClock clock) => _clock = clock;

    public int Count => _routines.Count;

    /// <summary>
    /// For an inactive or destroyed owner the result is an already stopped routine rather than
    /// null, so a routine that yields it carries on without waiting.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (!owner.IsLive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {owner} is inactive or destroyed");
            routine.Stop();
            return routine;
        }

        owner.RoutineList ??= new List<Routine>(2);
        owner.RoutineList.Add(routine);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void Tick()
    {
        // Steps can start routines, which append to the list; the fixed count leaves those for the
        // next Tick, as Start has already run their first step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || !IsReady(r))
            {
                continue;
            }

            Advance(r);
        }

        // Compacts in place after stepping, so indices stay valid above and order is kept: with B
        // stopped, [A, B, C] becomes [A, C] and one tail slot is cut.
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            var r = _routines[read];
            if (r.IsRunning)
            {
                _routines[write++] = r;
            }
            else
            {
                r.Owner.RoutineList?.Remove(r);
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }

    private bool IsReady(Routine r)
    {
        // A stopped routine releases its waiter just like a finished one. The waiter resumes in
        // the same Tick if it sits later in the list, otherwise in the next.
        if (r.WaitingFor is { } other)
        {
            if (other.IsRunning)
            {
                return false;
            }

            r.WaitingFor = null;
            return true;
        }

        if (r.Until is { } until)
        {
            if (!until.Condition())
            {
                return false;
            }

            r.Until = null;
            return true;
        }

        if (_clock.FrameCount < r.ResumeFrame)
        {
            return false;
        }

        var now = r.Unscaled ? _clock.UnscaledTime : _clock.Time;
        // Frame-only waits leave ResumeAt at negative infinity, so this passes for them.
        return now + Epsilon >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        // Clears the previous wait, so a stale due time can't delay a later frame-only wait.
        r.ResumeAt = double.NegativeInfinity;
        r.ResumeFrame = 0;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
#pragma warning disable CA1031 // a faulty routine ends alone, the frame loop goes on
            catch (Exception ex)
#pragma warning restore CA1031
            {
                if (!Lifecycle.CatchExceptions)
                {
                    throw;
                }

                Log.Error($"Routine of {r.Owner} failed: {ex}");
                r.Stop();
                return;
            }

            // The step may have stopped its own routine, which empties the stack; popping it below
            // would then throw.
            if (!r.IsRunning)
            {
                return;
            }

            // A finished nested body hands control back to its parent within the same frame.
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.ResumeFrame = _clock.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Unscaled = false;
                    // Even a wait of zero seconds lasts until the next frame.
                    r.ResumeFrame = _clock.FrameCount + 1;
                    r.ResumeAt = _clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Unscaled = true;
                    r.ResumeFrame = _clock.FrameCount + 1;
                    r.ResumeAt = _clock.UnscaledTime + w.Seconds;
                    return;
                // The nested body takes its first step in this same pass, without losing a frame.
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsRunning)
                    {
                        r.WaitingFor = other;
                        return;
                    }

                    continue;
                case WaitUntil until:
                    // A condition that already holds costs no frame.
                    if (until.Condition())
                    {
                        continue;
                    }

                    r.Until = until;
                    return;
                default:
                    r.ResumeFrame = _clock.FrameCount + 1;
                    return;
            }
        }

        r.Finish();
    }
}
