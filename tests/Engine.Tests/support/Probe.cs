/*
 * Each overridden hook adds "label.hook" to a journal list that several probes can share, which
 * shows the order of hooks across components.
 */
using Engine.Scenes;

namespace Engine.Tests.Support;

/// <summary>A component that writes every hook it receives to a shared journal.</summary>
public class Probe : Component
{
    public List<string>? journal;
    public string label = "probe";
    public Action<Probe>? onAwake;
    public Action<Probe>? onUpdate;

    private void Note(string hook) => journal?.Add($"{label}.{hook}");

    protected override void Awake()
    {
        // Noted before the callback runs, so whatever the callback adds to the journal comes after
        // this entry.
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start() => Note("Start");

    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected override void OnDisable() => Note("OnDisable");

    protected override void OnDestroy() => Note("OnDestroy");
}
