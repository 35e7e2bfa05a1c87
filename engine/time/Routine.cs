using System.Collections;
using Engine.Scenes;

namespace Engine.Time;

/// <summary>A running timed routine. It can be waited for by yielding it from another routine.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    /// <summary>True until the routine has run its last step or was stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal double ResumeAt { get; set; } = double.NegativeInfinity;

    internal bool Unscaled { get; set; }

    internal long ResumeFrame { get; set; }

    internal Routine? WaitingFor { get; set; }

    internal WaitUntil? Until { get; set; }

    internal Stack<IEnumerator> Stack => _stack;

    internal void Finish() => IsRunning = false;

    /// <summary>Stops the routine; none of its remaining steps run.</summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
    }
}
