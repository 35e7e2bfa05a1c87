using Engine.Audio;
using Tarn.Content;
using Tarn.Content.Sound;

namespace Tarn.Tests.Content;

/// <summary>The puzzle's and the runner's synthesised sounds, measured on their samples.</summary>
public class SoundBankTests
{
    private static SoundBank Bank => GameContent.Sounds;

    private static float Peak(AudioClip clip)
    {
        var peak = 0f;
        foreach (var v in clip.Samples)
        {
            peak = Math.Max(peak, MathF.Abs(v));
        }

        return peak;
    }

    /// <summary>Sign changes a second: twice the pitch of a plain tone, and many for noise.</summary>
    private static float Crossings(AudioClip clip)
    {
        var s = clip.Samples;
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0f) != (s[i] < 0f))
            {
                n++;
            }
        }

        return n * clip.SampleRate / (float)s.Length;
    }

    /// <summary>
    /// The pitch of the first <paramref name="seconds"/>, in Hz, by autocorrelation: past the first dip, the shortest
    /// period (up to 1/80 s) at which the sound repeats nearly as well as at its best.
    /// </summary>
    private static float Pitch(AudioClip clip, float seconds)
    {
        var s = clip.Samples;
        var n = Math.Min(s.Length, (int)(seconds * clip.SampleRate));
        var longest = Math.Min(n / 2, clip.SampleRate / 80);
        var scores = new double[longest + 2];
        for (var lag = 1; lag <= longest + 1; lag++)
        {
            double dot = 0d, ea = 0d, eb = 0d;
            for (var i = 0; i + lag < n; i++)
            {
                dot += s[i] * s[i + lag];
                ea += s[i] * s[i];
                eb += s[i + lag] * s[i + lag];
            }

            scores[lag] = ea * eb > 0d ? dot / Math.Sqrt(ea * eb) : 0d;
        }

        var dip = 1;
        while (dip < longest && scores[dip] > 0d)
        {
            dip++;
        }

        var best = 0d;
        for (var lag = dip; lag <= longest; lag++)
        {
            best = Math.Max(best, scores[lag]);
        }

        for (var lag = dip; lag <= longest; lag++)
        {
            if (scores[lag] >= 0.9d * best && scores[lag + 1] < scores[lag])
            {
                return clip.SampleRate / (float)lag;
            }
        }

        return 0f;
    }

    /// <summary>The share of the clip's energy in its sample-to-sample changes: higher for brighter, richer sound.</summary>
    private static float Brightness(AudioClip clip)
    {
        var s = clip.Samples;
        double change = 0d, energy = 0d;
        for (var i = 1; i < s.Length; i++)
        {
            change += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
            energy += s[i] * s[i];
        }

        return (float)(change / energy);
    }

    private static float Likeness(AudioClip a, AudioClip b)
    {
        var n = Math.Min(a.Frames, b.Frames);
        double dot = 0d, ea = 0d, eb = 0d;
        for (var i = 0; i < n; i++)
        {
            dot += a.Samples[i] * b.Samples[i];
            ea += a.Samples[i] * a.Samples[i];
            eb += b.Samples[i] * b.Samples[i];
        }

        return (float)Math.Abs(dot / Math.Sqrt(ea * eb));
    }

    public static TheoryData<string, float, float, bool> Lengths => new()
    {
        // clip, shortest and longest in seconds, whether it fades to silence (a loop does not)
        { "match-3", 0.25f, 0.4f, true },
        { "match-4", 0.3f, 0.45f, true },
        { "match-5", 0.35f, 0.5f, true },
        { "match-two-lines", 0.4f, 0.55f, true },
        { "swap-back", 0.2f, 0.3f, true },
        { "jump", 0.1f, 0.15f, true },
        { "land", 0.1f, 0.15f, true },
        { "shredder", 1f, 1f, false },
    };

    private static AudioClip Named(string name) =>
        new[] { Bank.SwapBack, Bank.Jump, Bank.Land, Bank.Shredder }.Concat(Bank.Matches).Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EachSoundIsShortAndPeaksBelowTheMixersLimiter(string name, float shortest, float longest, bool fades)
    {
        var clip = Named(name);

        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(Peak(clip), 0.3f, AudioMixer.DefaultLimiterKnee);
        if (fades)
        {
            Assert.Equal(0f, clip.Samples[^1], 2);
        }
    }

    [Fact]
    public void EachStrongerMatchChimesHigherBrighterAndLouderAndNoTwoAreAlike()
    {
        var chimes = Bank.Matches;
        Assert.Equal(4, chimes.Count);
        for (var i = 1; i < chimes.Count; i++)
        {
            // The first note alone rings for 0.05 s before the next is struck.
            Assert.True(Pitch(chimes[i], 0.045f) > Pitch(chimes[i - 1], 0.045f) * 1.08f, $"{chimes[i].Name} starts no higher: {Pitch(chimes[i], 0.045f)} Hz");
            Assert.True(Brightness(chimes[i]) > Brightness(chimes[i - 1]), $"{chimes[i].Name} is no brighter");
            Assert.True(Peak(chimes[i]) > Peak(chimes[i - 1]), $"{chimes[i].Name} is no louder");
            Assert.True(chimes[i].Length > chimes[i - 1].Length, $"{chimes[i].Name} is no longer");
            for (var j = 0; j < i; j++)
            {
                Assert.True(Likeness(chimes[i], chimes[j]) < 0.5f, $"{chimes[i].Name} is like {chimes[j].Name}");
            }
        }
    }

    [Fact]
    public void TheRefusalIsALowBuzzUnlikeTheSwipeAndTheChimes()
    {
        var nope = Bank.SwapBack;

        // A buzz at 150 Hz (then 118 Hz), where the chimes start at 659 Hz and up and the swipe is a rush of noise.
        var pitch = Pitch(nope, 0.08f);
        Assert.InRange(pitch, 140f, 160f);
        Assert.All(Bank.Matches, c => Assert.True(Pitch(c, 0.045f) > 4f * pitch, c.Name));
        Assert.True(Crossings(Bank.Swipe) > 4f * Crossings(nope), $"{Crossings(Bank.Swipe)} {Crossings(nope)}");
        Assert.True(Likeness(nope, Bank.Swipe) < 0.2f);
        Assert.All(Bank.Matches, c => Assert.True(Likeness(nope, c) < 0.2f, c.Name));
    }

    [Fact]
    public void TheGrindingLoopsWithoutAClickAndPulsesEightTimesASecond()
    {
        var grind = Bank.Shredder;
        var s = grind.Samples;

        Assert.Equal(grind.SampleRate, grind.Frames);
        // Round the loop it steps no further than from one sample to the next inside it.
        var steepest = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            steepest = Math.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        }

        Assert.True(MathF.Abs(s[0] - s[^1]) <= steepest, $"{s[^1]} then {s[0]}, steepest {steepest}");

        // Louder at each bite than just before it.
        var eighth = grind.Frames / 8;
        for (var k = 0; k < 8; k++)
        {
            var bite = Rms(s, k * eighth, (k * eighth) + (eighth / 5));
            var fading = Rms(s, (k * eighth) + (3 * eighth / 5), (k + 1) * eighth);
            Assert.True(bite > 1.5f * fading, $"pulse {k}: {bite} then {fading}");
        }
    }

    private static float Rms(ReadOnlySpan<float> s, int from, int to)
    {
        var sum = 0d;
        for (var i = from; i < to; i++)
        {
            sum += s[i] * s[i];
        }

        return (float)Math.Sqrt(sum / (to - from));
    }
}
