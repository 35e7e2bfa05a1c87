using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on an object: float parameters (optionally damped), triggers,
/// the current state and its normalized time for the renderer to pose from, and root motion. It steps in its
/// own update with the frame's scaled step: time advances, root motion moves the object, then at most one
/// transition fires.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, FloatParameter> _floats = new();
    private readonly HashSet<string> _triggers = new();
    private AnimatorController? _controller;
    private AnimatorState? _current;
    private float _time;

    /// <summary>The states to play; setting it starts over in its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Enter(value?.DefaultState);
        }
    }

    /// <summary>Whether states with root motion move <see cref="RootMotionTarget"/>; off by default.</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>The transform root motion moves; null means this object's own.</summary>
    public Transform? RootMotionTarget { get; set; }

    public AnimatorState? CurrentState => _current;

    /// <summary>The playing state's name, or an empty string without a controller.</summary>
    public string CurrentStateName => _current?.Name ?? string.Empty;

    /// <summary>Seconds of clip played in the current state (scaled by its speed), growing past the duration on loops.</summary>
    public float StateTime => _time;

    /// <summary>Where the clip is, from 0 to 1: wrapping on a loop, held at 1 when a clip has finished.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current is null)
            {
                return 0f;
            }

            if (_current.Duration <= 0f)
            {
                return 1f;
            }

            var n = _time / _current.Duration;
            return _current.Loop ? n - MathF.Floor(n) : MathF.Min(1f, n);
        }
    }

    public bool IsInState(string name) => _current?.Name == name;

    /// <summary>Switches to the named state at once, from its start.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName) ?? throw new ArgumentException($"No state named {stateName}", nameof(stateName));
        Enter(state);
    }

    public void SetFloat(string name, float value)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_floats, name, out _);
        p.value = value;
        p.velocity = 0f;
    }

    /// <summary>
    /// Moves the parameter towards <paramref name="value"/> by one damped step of <paramref name="deltaTime"/>
    /// seconds, exactly as <see cref="Mathf.SmoothDamp"/> with a smooth time of <paramref name="dampTime"/>.
    /// </summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        ref var p = ref CollectionsMarshal.GetValueRefOrAddDefault(_floats, name, out _);
        p.value = Mathf.SmoothDamp(p.value, value, ref p.velocity, dampTime, deltaTime);
    }

    /// <summary>The parameter's value; 0 for a parameter never set.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var p) ? p.value : 0f;

    /// <summary>Sets a trigger; it stays set until a transition that needs it fires, or until reset.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Copies what is playing now (state, time, parameters, triggers, root motion) into <paramref name="into"/>.</summary>
    public void Save(AnimatorSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.floats.Clear();
        foreach (var (name, parameter) in _floats)
        {
            into.floats[name] = parameter;
        }

        into.triggers.Clear();
        foreach (var trigger in _triggers)
        {
            into.triggers.Add(trigger);
        }

        into.controller = _controller;
        into.state = _current;
        into.time = _time;
        into.applyRootMotion = ApplyRootMotion;
        into.IsSaved = true;
    }

    /// <summary>
    /// Plays on exactly from a saved moment: its controller, state and time, parameters and triggers (any set since
    /// are dropped) and root-motion switch. The root-motion target is left as it is.
    /// </summary>
    public void Restore(AnimatorSnapshot from)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (!from.IsSaved)
        {
            throw new ArgumentException("nothing was saved into this snapshot", nameof(from));
        }

        _floats.Clear();
        foreach (var (name, parameter) in from.floats)
        {
            _floats[name] = parameter;
        }

        _triggers.Clear();
        foreach (var trigger in from.triggers)
        {
            _triggers.Add(trigger);
        }

        _controller = from.controller;
        _current = from.state;
        _time = from.time;
        ApplyRootMotion = from.applyRootMotion;
    }

    protected override void Update() => Advance(GameObject.Host.Clock.DeltaTime);

    internal void Advance(float deltaTime)
    {
        if (_current is null)
        {
            return;
        }

        var state = _current;
        var speed = state.Speed * (state.SpeedParameter is { } parameter ? GetFloat(parameter) : 1f);
        var before = _time;
        _time = MathF.Max(0f, _time + (deltaTime * speed));
        if (!state.Loop && state.Duration > 0f)
        {
            _time = MathF.Min(_time, state.Duration);
        }

        // A clip that holds its last pose no longer moves the object.
        var played = _time - before;
        if (ApplyRootMotion && played != 0f && state.RootMotion != Vector3.Zero)
        {
            (RootMotionTarget ?? Transform).Position += state.RootMotion * played;
        }

        EvaluateTransitions();
    }

    private void EvaluateTransitions()
    {
        var transitions = _controller!.Transitions;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                var fromAny = t.From is null;
                if ((pass == 0) != fromAny || (!fromAny && t.From != _current) || (fromAny && t.To == _current && !t.CanTransitionToSelf))
                {
                    continue;
                }

                if (ConditionsHold(t))
                {
                    Fire(t);
                    return;
                }
            }
        }
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.Trigger => _triggers.Contains(c.Parameter),
                AnimatorConditionMode.Greater => GetFloat(c.Parameter) > c.Threshold,
                AnimatorConditionMode.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => _current is not null && _time >= _current.Duration,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].Mode == AnimatorConditionMode.Trigger)
            {
                _triggers.Remove(conditions[i].Parameter);
            }
        }

        Enter(t.To);
    }

    private void Enter(AnimatorState? state)
    {
        _current = state;
        _time = 0f;
    }

    internal struct FloatParameter
    {
        public float value;
        public float velocity;
    }
}
