using Engine.Audio;
using Kestrel.SoundSystem;

namespace Tarn.Tests.Support;

/// <summary>
/// Listens to the game as its sound device would: steps the game a frame at a time and renders a frame's worth of
/// the host's mixer after each, keeping the left channel. The music is switched off and whatever effects were started
/// before listening began are dropped, so what is heard is what the steps made.
/// </summary>
public sealed class Listener
{
    /// <summary>Samples rendered after each frame: the mixer's rate over the fixed step of 1/60 s.</summary>
    public const int SamplesPerFrame = AudioMixer.DefaultSampleRate / 60;

    private readonly GameHarness _game;
    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[SamplesPerFrame * 2];
    private readonly List<float> _heard = new();

    public Listener(GameHarness game)
    {
        _game = game;
        _mixer = game.Host.Get<AudioSystem>().Mixer;
        game.Assets.Music.SetValue(false);
        SoundManager.Instance?.sfxSource?.Stop();
    }

    /// <summary>Samples heard so far.</summary>
    public int Position => _heard.Count;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _game.Step();
            _mixer.Render(_block);
            for (var s = 0; s < SamplesPerFrame; s++)
            {
                _heard.Add(_block[2 * s]);
            }
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60f));

    /// <summary>
    /// How much of what was heard from sample <paramref name="from"/> on is <paramref name="clip"/>: the best
    /// normalised correlation of the clip (whole) with the sound at any frame's start, where a one-shot begins. 1 is
    /// the clip alone at pitch 1; 0 is silence or something unrelated.
    /// </summary>
    public float Likeness(AudioClip clip, int from = 0) => Likeness(clip, from, out _);

    /// <inheritdoc cref="Likeness(AudioClip, int)"/>
    /// <param name="at">The sample where the clip is heard best.</param>
    public float Likeness(AudioClip clip, int from, out int at)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Samples;
        var length = clip.Frames;
        var clipEnergy = 0d;
        for (var i = 0; i < length; i++)
        {
            var v = samples[i * clip.Channels];
            clipEnergy += v * v;
        }

        var best = 0d;
        at = -1;
        var start = (from + SamplesPerFrame - 1) / SamplesPerFrame * SamplesPerFrame;
        for (var o = start; o + length <= _heard.Count; o += SamplesPerFrame)
        {
            double dot = 0d, energy = 0d;
            for (var i = 0; i < length; i++)
            {
                var h = _heard[o + i];
                dot += h * samples[i * clip.Channels];
                energy += h * h;
            }

            var likeness = energy <= 0d || clipEnergy <= 0d ? 0d : dot / Math.Sqrt(energy * clipEnergy);
            if (likeness > best)
            {
                best = likeness;
                at = o;
            }
        }

        return (float)best;
    }

    /// <summary>The root-mean-square level of what was heard between two sample positions.</summary>
    public float Rms(int from, int to)
    {
        var sum = 0d;
        for (var i = from; i < to; i++)
        {
            sum += _heard[i] * _heard[i];
        }

        return to > from ? (float)Math.Sqrt(sum / (to - from)) : 0f;
    }
}
