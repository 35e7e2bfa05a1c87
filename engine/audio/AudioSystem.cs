using Engine.Hosting;

namespace Engine.Audio;

/// <summary>The host's audio: one mixer that every <see cref="AudioSource"/> plays into; the app streams it to the device.</summary>
public sealed class AudioSystem
{
    public AudioMixer Mixer { get; } = new();

    /// <summary>The current host's audio system.</summary>
    public static AudioSystem Current => EngineHost.Require().Get<AudioSystem>();
}
