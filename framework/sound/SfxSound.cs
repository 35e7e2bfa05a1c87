using Engine.Assets;
using Engine.Audio;
using Engine.Random;

namespace Kestrel.SoundSystem;

/// <summary>A sound effect: a clip, a volume and an optional random pitch of the shared source.</summary>
public class SfxSound : DataAsset
{
    public SfxType type = SfxType.Win;
    public AudioClip? clip;
    public float volume = 1f;
    public float pitchOffset = 0.25f;
    public bool randomPitch = true;
    public bool isActive = true;

    public SfxType Type => type;

    /// <summary>Plays the clip as a one-shot; a random pitch is set on the whole source, as later sounds will hear.</summary>
    public void Play(AudioSource? audioSource)
    {
        if (!isActive || audioSource is null || clip is null)
        {
            return;
        }

        if (randomPitch)
        {
            audioSource.Pitch = 1f + Rng.Range(-pitchOffset, pitchOffset);
        }

        audioSource.PlayOneShot(clip, volume);
    }
}
