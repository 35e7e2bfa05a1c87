using Engine.Audio;
using Engine.Scenes;
using Engine.Time;
using Kestrel.SettingsSystem;
using Kestrel.SoundSystem;

namespace Tarn.Core;

/// <summary>
/// The grinding of the shredders as they close in on the runner: one looping source whose volume and pace rise as
/// the nearest shredder behind the runner comes within <see cref="hearFrom"/>. It is silent while the level is not
/// being played or is paused, and muted, still running, while the sound effects are off.
/// </summary>
public class ShredderNoise : Component
{
    /// <summary>The looping source; its clip is the grinding.</summary>
    public AudioSource? source;

    /// <summary>The sound-effects setting: off mutes the grinding.</summary>
    public SettingsValue? sfxSettingsValue;

    /// <summary>The gap between a shredder's teeth and the runner, in world units, from which the grinding is heard.</summary>
    public float hearFrom = 9f;

    /// <summary>The volume with the teeth at the runner's back; it falls with the square of the gap's share of <see cref="hearFrom"/>.</summary>
    public float loudest = 0.9f;

    /// <summary>The grinding's pace (the loop's pitch) when first heard and when the teeth are at the runner.</summary>
    public float farPitch = 0.75f;
    public float nearPitch = 1.6f;

    private readonly List<Shredder> _shredders = new(4);
    private LevelManager? _levelManager;
    private Level? _level;
    private PlayerCharacter? _runner;

    /// <summary>The gap between the nearest shredder's teeth and the runner's back; infinite with no shredder behind it.</summary>
    public float Gap { get; private set; } = float.PositiveInfinity;

    protected override void Start() => _levelManager = LevelManager.Instance;

    protected override void OnEnable()
    {
        if (sfxSettingsValue is not null)
        {
            sfxSettingsValue.OnValueChanged += OnSfxChanged;
            OnSfxChanged(sfxSettingsValue.Value);
        }
    }

    protected override void OnDisable()
    {
        if (sfxSettingsValue is not null)
        {
            sfxSettingsValue.OnValueChanged -= OnSfxChanged;
        }
    }

    protected override void Update()
    {
        if (source is null)
        {
            return;
        }

        Gap = NearestGap();
        var closeness = 1f - (Gap / hearFrom);
        if (_levelManager is not { IsGameOn: true } || Clock.TimeScale <= 0f || closeness <= 0f)
        {
            if (source.IsPlaying)
            {
                source.Stop();
            }

            return;
        }

        closeness = Math.Min(closeness, 1f);
        source.Volume = loudest * closeness * closeness * (SoundManager.Instance?.EffectsVolume ?? 1f);
        source.Pitch = farPitch + ((nearPitch - farPitch) * closeness);
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    private float NearestGap()
    {
        var level = _levelManager?.CurrentLevel;
        if (level != _level)
        {
            // Once a level: its pieces are found when it is spawned, not every frame.
            _level = level;
            _shredders.Clear();
            _runner = null;
            if (level is { IsLive: true })
            {
                _shredders.AddRange(level.GameObject.GetComponentsInChildren<Shredder>());
                _runner = level.GameObject.GetComponentInChildren<PlayerCharacter>();
            }
        }

        if (_runner is not { IsLive: true } runner)
        {
            return float.PositiveInfinity;
        }

        var back = runner.Transform.Position.X - RunnerBody.Radius;
        var gap = float.PositiveInfinity;
        foreach (var shredder in _shredders)
        {
            if (!shredder.IsLive)
            {
                continue;
            }

            var teeth = shredder.Transform.Position.X + (LevelShapes.ShredderWidth / 2f);
            gap = Math.Min(gap, Math.Max(0f, back - teeth));
        }

        return gap;
    }

    private void OnSfxChanged(bool on)
    {
        if (source is not null)
        {
            source.Mute = !on;
        }
    }
}
