using System.Globalization;
using Engine.Diagnostics;
using Raylib_cs;
using Tarn.App.Bench;

namespace Tarn.App.Platform;

/// <summary>
/// Keeps a window that asked for vsync from drawing faster than its display can show. The time between presents
/// over the first frames tells whether vsync is honoured (a driver may ignore it, a virtual display has none):
/// when their median is well under the display's refresh interval, the frame rate is capped at the display's
/// refresh rate, or at <see cref="FallbackRate"/> when the display does not say. The decision is one line of the log.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>The first frames fill caches and compile code: their times say nothing about the display.</summary>
    public const int SkippedFrames = 5;

    /// <summary>Frames whose times decide.</summary>
    public const int SampledFrames = 30;

    /// <summary>The cap when the display's refresh rate is unknown.</summary>
    public const int FallbackRate = 60;

    // A frame held by vsync lasts a whole refresh interval (or a multiple); one under three quarters of it was not held.
    private const double HeldShare = 0.75;

    private readonly double[] _intervals = new double[SampledFrames];
    private int _presents;
    private double _lastPresent;
    private int _cappedPresents;
    private double _firstCappedPresent;

    /// <summary>The frames a second the window is capped at, or null while uncapped.</summary>
    public int? Cap { get; private set; }

    /// <summary>Notes a present at <paramref name="seconds"/> on the run's clock; decides once enough frames were seen.</summary>
    public void Presented(double seconds)
    {
        if (Cap is not null)
        {
            if (_cappedPresents++ == 0)
            {
                _firstCappedPresent = seconds;
            }

            _lastPresent = seconds;
            return;
        }

        if (_presents > SampledFrames + SkippedFrames)
        {
            return;
        }

        if (_presents > SkippedFrames)
        {
            _intervals[_presents - SkippedFrames - 1] = seconds - _lastPresent;
        }

        _presents++;
        _lastPresent = seconds;
        if (_presents == SampledFrames + SkippedFrames + 1)
        {
            Decide();
        }
    }

    /// <summary>Starts the sampling again (the window was minimised, and its frames waited for nothing).</summary>
    public void Restart()
    {
        if (Cap is null && _presents <= SampledFrames + SkippedFrames)
        {
            _presents = 0;
        }
    }

    /// <summary>How fast the capped frames came, for the log at the end of the run; null when there was no cap.</summary>
    public string? CappedSummary()
    {
        if (Cap is not int cap || _cappedPresents < 2)
        {
            return null;
        }

        var seconds = _lastPresent - _firstCappedPresent;
        return string.Format(
            CultureInfo.InvariantCulture,
            "Frame rate while capped at {0}: {1:0.0} frames a second over {2} frames ({3:0.00} s)",
            cap,
            (_cappedPresents - 1) / Math.Max(seconds, 1e-9),
            _cappedPresents,
            seconds);
    }

    private void Decide()
    {
        var reported = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var known = reported is > 0 and <= 1000;
        var rate = known ? reported : FallbackRate;
        var refreshMs = 1000d / rate;
        var medianMs = FrameSamples.Percentile(_intervals, 0.5) * 1000d;
        var display = known
            ? string.Create(CultureInfo.InvariantCulture, $"the display refreshes at {rate} Hz")
            : string.Create(CultureInfo.InvariantCulture, $"the display's refresh rate is unknown, {rate} Hz assumed");
        if (medianMs >= HeldShare * refreshMs)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frame rate: vsync holds (median frame {medianMs:0.0} ms; {display}): no cap"));
            _presents++;
            return;
        }

        Cap = rate;
        Raylib.SetTargetFPS(rate);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frame rate: vsync is not honoured (median frame {medianMs:0.0} ms; {display}): capped at {rate} frames a second"));
    }
}
