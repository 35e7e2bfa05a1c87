using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Tarn.Core;

namespace Tarn.App;

/// <summary>
/// The game's state along a run, by simulation step: a recording stores it every <see cref="Every"/> steps, and a
/// verified replay compares its own with each stored one, stopping at the first that differs and saying what.
/// </summary>
internal sealed class StateCheckpoints
{
    /// <summary>Steps between two stored states: one second of play.</summary>
    public const int Every = 60;

    private readonly InputScript? _recording;
    private readonly InputScript? _expected;
    private int _next;

    private StateCheckpoints(InputScript? recording, InputScript? expected)
    {
        _recording = recording;
        _expected = expected;
    }

    /// <summary>What differs, at the first step that differs; null while all agree.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether a verified replay has compared every stored state (or stopped at one that differs).</summary>
    public bool IsDone => _expected is not null && (Failure is not null || _next >= _expected.Checkpoints.Count);

    public int Compared => _next;

    /// <summary>The checkpoints of this run: stored into a recording, compared in a verified replay, or none.</summary>
    public static StateCheckpoints? For(InputRecorder? recorder, InputScript? replay, bool verify)
    {
        if (verify && replay is not null)
        {
            return new StateCheckpoints(recorder?.Script, replay);
        }

        return recorder is null ? null : new StateCheckpoints(recorder.Script, null);
    }

    /// <summary>After each simulation step: store or compare the state of the step just run.</summary>
    public void AfterStep(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var step = host.Clock.FrameCount;
        if (_recording is not null && step % Every == 0)
        {
            _recording.AddCheckpoint(step, GameStateProbe.Describe());
        }

        if (_expected is null || Failure is not null)
        {
            return;
        }

        var checkpoints = _expected.Checkpoints;
        while (_next < checkpoints.Count && checkpoints[_next].Frame <= step)
        {
            var (frame, recorded) = checkpoints[_next];
            if (frame < step)
            {
                Failure = string.Create(CultureInfo.InvariantCulture, $"the recording stores a state at step {frame}, which this run never stopped at");
                return;
            }

            var replayed = GameStateProbe.Describe();
            var differ = GameStateProbe.Differences(recorded, replayed);
            if (differ.Count > 0)
            {
                Failure = string.Create(CultureInfo.InvariantCulture, $"after step {step} the {string.Join(" and the ", differ)} differ (recorded {recorded}; replayed {replayed})");
                Log.Error($"Replay differs: {Failure}");
                return;
            }

            _next++;
        }
    }

    public string Summary() => Failure is not null
        ? $"Replay differs: {Failure}"
        : string.Create(CultureInfo.InvariantCulture, $"Replay verified: the game's state agrees with the recording's at all {_next} stored steps");
}
