using System.Globalization;
using Engine.Diagnostics;

namespace Tarn.App;

/// <summary>
/// Every frame of a window run, kept for <c>--frame-times</c>: the engine's frame number after it, the time of the
/// input and the engine's steps, and the time of the drawing (gathering and painting, without the present).
/// Written once when the run ends, so a frame pays only for an entry in a list.
/// </summary>
internal sealed class FrameTimes
{
    private readonly List<(long Frame, float StepMs, float DrawMs)> _frames = new(1 << 14);

    public void Add(long frame, double stepMs, double drawMs) => _frames.Add((frame, (float)stepMs, (float)drawMs));

    /// <summary>Writes the frames to <paramref name="path"/>, one a line; a file that cannot be written is logged and the run goes on.</summary>
    public void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using var writer = new StreamWriter(path);
            writer.WriteLine("# frame step_ms draw_ms");
            foreach (var (frame, step, draw) in _frames)
            {
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{frame} {step:0.000} {draw:0.000}"));
            }

            Log.Info($"Frame times written to {path} ({_frames.Count} frames)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The frame times {path} cannot be written: {ex.Message}");
        }
    }
}
