using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// A sound source on an object, mixed by the host's mixer while the component is enabled. Pitch, volume and mute
/// are the source's and apply to everything it plays, one-shots included.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioSourceCore Core { get; } = new();

    public AudioClip? Clip
    {
        get => Core.Clip;
        set => Core.Clip = value;
    }

    public bool Loop
    {
        get => Core.Loop;
        set => Core.Loop = value;
    }

    public bool Mute
    {
        get => Core.Mute;
        set => Core.Mute = value;
    }

    public float Volume
    {
        get => Core.Volume;
        set => Core.Volume = value;
    }

    public float Pitch
    {
        get => Core.Pitch;
        set => Core.Pitch = value;
    }

    public bool IsPlaying => Core.IsPlaying;

    public void Play() => Core.Play();

    public void Stop() => Core.Stop();

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Core.PlayOneShot(clip, volumeScale);
    }

    // The source's own host, not the newest one: a second host must never take or drop this source.
    protected override void OnEnable() => GameObject.Host.Get<AudioSystem>().Mixer.Add(Core);

    protected override void OnDisable()
    {
        Core.Stop();
        GameObject.Host.Find<AudioSystem>()?.Mixer.Remove(Core);
    }
}
