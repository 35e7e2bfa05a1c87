namespace Engine.Audio;

/// <summary>
/// One clip sounding at a fractional frame position. A plain struct so a source can keep its voices in a
/// fixed array and reuse the slots without allocating.
/// </summary>
internal struct Voice
{
    public AudioClip? clip;
    public double position;
    public float volumeScale;

    /// <summary>
    /// Adds <paramref name="frameCount"/> output frames of this voice to <paramref name="output"/> (stereo,
    /// interleaved) and advances it; with <paramref name="gain"/> 0 it only advances. Returns false when a
    /// non-looping voice ran past its clip's end.
    /// </summary>
    public static bool Mix(AudioClip clip, ref double position, double step, bool loop, float gain, Span<float> output)
    {
        if (step <= 0d)
        {
            // A frozen voice holds its place; sounding its current sample would only add a DC offset.
            return true;
        }

        var frames = clip.Frames;
        if (frames == 0)
        {
            return loop;
        }

        var outFrames = output.Length / 2;
        var done = 0;
        var pos = position;
        while (done < outFrames)
        {
            var remaining = outFrames - done;
            var untilEnd = FramesUntilEnd(pos, step, frames, remaining);
            var count = Math.Min(remaining, untilEnd);
            if (gain != 0f && count > 0)
            {
                Accumulate(clip, pos, step, loop, gain, output.Slice(done * 2, count * 2));
            }

            done += count;
            pos += count * step;
            if (count < untilEnd)
            {
                break;
            }

            if (!loop)
            {
                position = 0d;
                return false;
            }

            pos %= frames;
        }

        position = pos;
        return true;
    }

    // The number of frames i >= 0 with pos + i * step < frames, evaluated exactly as Accumulate evaluates it
    // so the last index read is always inside the clip; capped just above the frames still wanted.
    private static int FramesUntilEnd(double pos, double step, int frames, int wanted)
    {
        var estimate = Math.Ceiling((frames - pos) / step);
        if (estimate > wanted + 1d)
        {
            return wanted + 1;
        }

        var n = Math.Max(0, (int)estimate);
        while (n > 0 && pos + ((n - 1) * step) >= frames)
        {
            n--;
        }

        while (pos + (n * step) < frames)
        {
            n++;
        }

        return n;
    }

    private static void Accumulate(AudioClip clip, double pos, double step, bool loop, float gain, Span<float> output)
    {
        var data = clip.Data;
        var frames = clip.Frames;
        var count = output.Length / 2;
        if (clip.Channels == 1)
        {
            // Past the last frame the neighbour is the first one when looping, else the last one held.
            var tail = loop ? data[0] : data[frames - 1];
            for (var i = 0; i < count; i++)
            {
                var p = pos + (i * step);
                var index = (int)p;
                var frac = (float)(p - index);
                var a = data[index];
                var b = index + 1 < frames ? data[index + 1] : tail;
                var v = (a + ((b - a) * frac)) * gain;
                output[2 * i] += v;
                output[(2 * i) + 1] += v;
            }
        }
        else
        {
            var tailLeft = loop ? data[0] : data[(2 * frames) - 2];
            var tailRight = loop ? data[1] : data[(2 * frames) - 1];
            for (var i = 0; i < count; i++)
            {
                var p = pos + (i * step);
                var index = (int)p;
                var frac = (float)(p - index);
                var at = 2 * index;
                var aLeft = data[at];
                var aRight = data[at + 1];
                float bLeft, bRight;
                if (index + 1 < frames)
                {
                    bLeft = data[at + 2];
                    bRight = data[at + 3];
                }
                else
                {
                    bLeft = tailLeft;
                    bRight = tailRight;
                }

                output[2 * i] += (aLeft + ((bLeft - aLeft) * frac)) * gain;
                output[(2 * i) + 1] += (aRight + ((bRight - aRight) * frac)) * gain;
            }
        }
    }
}
