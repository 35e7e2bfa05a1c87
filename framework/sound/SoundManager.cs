using Engine.Audio;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;
using Kestrel.SettingsSystem;

namespace Kestrel.SoundSystem;

/// <summary>
/// Plays effects on one shared source and the ambient music on another, each gated by a setting, each at a volume
/// the player chooses (stored in percent under "EffectsVolume" and "MusicVolume"; the switches keep their meaning).
/// </summary>
public class SoundManager : Component
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";

    public AudioSource? ambientSource;
    public SettingsValue? ambientSettingsValue;
    public AudioClip? ambientClip;
    public AudioSource? sfxSource;
    public SettingsValue? sfxSettingsValue;
    public SfxSound? clickSound;
    public SfxSound[] sounds = Array.Empty<SfxSound>();

    private readonly Dictionary<SfxType, SfxSound> _soundDictionary = new();
    private float _ambientLevel = float.NaN;

    public static SoundManager? Instance
    {
        get => EngineHost.Current?.GetSingleton<SoundManager>();
        private set => EngineHost.Require().SetSingleton(value);
    }

    /// <summary>The effects' volume, 0 to 1 (1 until the stored one is read).</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The music's volume, 0 to 1, on top of the level the music is mixed at.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Raised when either volume is set.</summary>
    public event Action? OnVolumeChanged;

    public void SetEffectsVolume(float volume)
    {
        EffectsVolume = Percent(volume) / 100f;
        Prefs.SetInt(EffectsVolumeKey, Percent(volume));
        ApplyVolumes();
    }

    public void SetMusicVolume(float volume)
    {
        MusicVolume = Percent(volume) / 100f;
        Prefs.SetInt(MusicVolumeKey, Percent(volume));
        ApplyVolumes();
    }

    private static int Percent(float volume) => float.IsFinite(volume) ? (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) : 100;

    private void ApplyVolumes()
    {
        if (sfxSource is not null)
        {
            sfxSource.Volume = EffectsVolume;
        }

        if (ambientSource is not null)
        {
            // The music's own level, as the scene mixed it, is what full volume means.
            if (float.IsNaN(_ambientLevel))
            {
                _ambientLevel = ambientSource.Volume;
            }

            ambientSource.Volume = _ambientLevel * MusicVolume;
        }

        OnVolumeChanged?.Invoke();
    }

    protected override void Awake()
    {
        foreach (var sound in sounds)
        {
            _soundDictionary.TryAdd(sound.Type, sound);
        }

        if (ambientSource is not null)
        {
            ambientSource.Clip = ambientClip;
        }
    }

    protected override void OnEnable()
    {
        if (ambientSettingsValue is not null)
        {
            ambientSettingsValue.OnValueChanged += OnAmbientChanged;
            OnAmbientChanged(ambientSettingsValue.Value);
        }

        if (sfxSettingsValue is not null)
        {
            sfxSettingsValue.OnValueChanged += OnSfxChanged;
            OnSfxChanged(sfxSettingsValue.Value);
        }
    }

    protected override void OnDisable()
    {
        if (ambientSettingsValue is not null)
        {
            ambientSettingsValue.OnValueChanged -= OnAmbientChanged;
        }

        if (sfxSettingsValue is not null)
        {
            sfxSettingsValue.OnValueChanged -= OnSfxChanged;
        }
    }

    public void Setup()
    {
        Instance = this;
        EffectsVolume = Prefs.GetInt(EffectsVolumeKey, 100, 0, 100) / 100f;
        MusicVolume = Prefs.GetInt(MusicVolumeKey, 100, 0, 100) / 100f;
        ApplyVolumes();
    }

    /// <summary>
    /// Gives the music its clip when it comes after the scene was built (music made in the background): from
    /// then on the music plays as if the clip had been there from the start, if its setting is on.
    /// </summary>
    public void SetAmbientClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ambientClip = clip;
        if (ambientSource is null || ambientSource.Clip == clip)
        {
            return;
        }

        ambientSource.Clip = clip;
        if (IsActiveAndEnabled && ambientSettingsValue is not null)
        {
            OnAmbientChanged(ambientSettingsValue.Value);
        }
    }

    public void Click() => clickSound?.Play(sfxSource);

    public void PlaySound(SfxType type)
    {
        if (_soundDictionary.TryGetValue(type, out var sound))
        {
            sound.Play(sfxSource);
        }
    }

    public void PlaySound(SfxSound? sound) => sound?.Play(sfxSource);

    private void OnAmbientChanged(bool on)
    {
        if (ambientSource is null)
        {
            return;
        }

        ambientSource.Mute = !on;
        if (on && !ambientSource.IsPlaying)
        {
            ambientSource.Play();
        }
    }

    private void OnSfxChanged(bool on)
    {
        if (sfxSource is not null)
        {
            sfxSource.Mute = !on;
        }
    }
}
