using System.Globalization;
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// Keeps a window that asked for vsync from drawing faster than its display can show. The times between presents
/// are watched in blocks of <see cref="BlockFrames"/> frames: when vsync holds, no frame comes sooner than the
/// display's refresh interval, so a block whose median is well under it shows vsync is not honoured (a driver may
/// ignore it, a virtual display has none), and the frame rate is capped at the display's refresh rate, or at
/// <see cref="FallbackRate"/> when the display does not say. The log says which, in one line.
/// </summary>
internal sealed class FramePacing
{
    /// <summary>The first frames fill caches and compile code: their times say nothing about the display.</summary>
    public const int SkippedFrames = 5;

    /// <summary>Frames whose median decides, block after block until a cap is set.</summary>
    public const int BlockFrames = 30;

    /// <summary>The cap when the display's refresh rate is unknown.</summary>
    public const int FallbackRate = 60;

    // A frame held by vsync lasts a whole refresh interval (or a multiple), give or take the clock's jitter; a median
    // under 85 % of it was not held.
    private const double HeldShare = 0.85;

    private readonly double[] _block = new double[BlockFrames];
    private readonly double[] _sorted = new double[BlockFrames];
    private int _skip = SkippedFrames;
    private int _filled;
    private int _blocks;
    private double _lastMedianMs;
    private int _lastRate;
    private bool _lastRateKnown;
    private double _lastPresent;
    private int _cappedPresents;
    private double _firstCappedPresent;

    /// <summary>The frames a second the window is capped at, or null while uncapped.</summary>
    public int? Cap { get; private set; }

    /// <summary>Notes a present at <paramref name="seconds"/> on the run's clock; caps the frame rate once a block shows vsync is not honoured.</summary>
    public void Presented(double seconds)
    {
        var interval = seconds - _lastPresent;
        _lastPresent = seconds;
        if (Cap is not null)
        {
            if (_cappedPresents++ == 0)
            {
                _firstCappedPresent = seconds;
            }

            return;
        }

        if (_skip > 0)
        {
            _skip--;
            return;
        }

        _block[_filled++] = interval;
        if (_filled == BlockFrames)
        {
            _filled = 0;
            Decide();
        }
    }

    /// <summary>Drops the block being filled (the window was minimised, and its frames waited for nothing).</summary>
    public void Restart()
    {
        _filled = 0;
        _skip = 1;
    }

    /// <summary>The line for the end of the run: how fast the capped frames came, or why there was no cap.</summary>
    public string Summary()
    {
        if (Cap is int cap)
        {
            if (_cappedPresents < 2)
            {
                return string.Create(CultureInfo.InvariantCulture, $"Frame rate: capped at {cap} for the run's last frame");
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

        return _blocks == 0
            ? "Frame rate: no cap: the run was too short to tell whether vsync holds"
            : string.Create(CultureInfo.InvariantCulture, $"Frame rate: no cap: the frames came no faster than the display refreshes (median {_lastMedianMs:0.0} ms over the last {BlockFrames} frames; {Display()})");
    }

    private void Decide()
    {
        _blocks++;
        var reported = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _lastRateKnown = reported is > 0 and <= 1000;
        _lastRate = _lastRateKnown ? reported : FallbackRate;
        _block.CopyTo(_sorted, 0);
        _sorted.AsSpan().Sort();
        _lastMedianMs = _sorted[BlockFrames / 2] * 1000d;
        if (_lastMedianMs >= HeldShare * 1000d / _lastRate)
        {
            return;
        }

        Cap = _lastRate;
        Raylib.SetTargetFPS(_lastRate);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frame rate: vsync is not honoured (median frame {_lastMedianMs:0.0} ms; {Display()}): capped at {_lastRate} frames a second"));
    }

    private string Display() => _lastRateKnown
        ? string.Create(CultureInfo.InvariantCulture, $"the display refreshes at {_lastRate} Hz")
        : string.Create(CultureInfo.InvariantCulture, $"the display's refresh rate is unknown, {_lastRate} Hz assumed");
}
