namespace Engine.Animation;

/// <summary>
/// The states and transitions an <see cref="Animator"/> plays, defined in a few lines and shareable between
/// animators. The first state added is the default one.
/// </summary>
/// <example>
/// <code>
/// var runner = new AnimatorController();
/// var run = runner.AddState("Run", 0.6f, loop: true);
/// var jump = runner.AddState("Jump", 0.5f);
/// runner.AddTransition(run, jump).OnTrigger("Jump");
/// runner.AddTransition(jump, run).OnFinished();
/// runner.AddAnyStateTransition(runner.AddState("Die", 1f).WithRootMotion(new Vector3(0, -3, 0))).OnTrigger("Die");
/// </code>
/// </example>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _transitions = new();

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Every transition in the order added; any-state ones are tried before those of the current state.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state a fresh animator starts in: the first one added.</summary>
    public AnimatorState? DefaultState => _states.Count > 0 ? _states[0] : null;

    /// <summary>Adds a state; names are unique.</summary>
    public AnimatorState AddState(string name, float duration, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindState(name) is not null)
        {
            throw new ArgumentException($"The controller already has a state named {name}", nameof(name));
        }

        var state = new AnimatorState(name, duration, loop);
        _states.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(from);
        return Add(from, to);
    }

    /// <summary>A transition that can leave whichever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to) => Add(null, to);

    public AnimatorState? FindState(string name)
    {
        foreach (var state in _states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    private AnimatorTransition Add(AnimatorState? from, AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (!_states.Contains(to) || (from is not null && !_states.Contains(from)))
        {
            throw new ArgumentException("Transitions join states of this controller");
        }

        var transition = new AnimatorTransition(from, to);
        _transitions.Add(transition);
        return transition;
    }
}
