using Engine.Audio;
using Engine.Scenes;
using Kestrel.SettingsSystem;

namespace Kestrel.SoundSystem;

/// <summary>Plays effects on one shared source and the ambient music on another, each gated by a setting.</summary>
public class SoundManager : Component
{
    public AudioSource? ambientSource;
    public SettingsValue? ambientSettingsValue;
    public AudioClip? ambientClip;
    public AudioSource? sfxSource;
    public SettingsValue? sfxSettingsValue;
    public SfxSound? clickSound;
    public SfxSound[] sounds = Array.Empty<SfxSound>();

    private readonly Dictionary<SfxType, SfxSound> _soundDictionary = new();

    public static SoundManager? Instance { get; private set; }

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

    public void Setup() => Instance = this;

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
