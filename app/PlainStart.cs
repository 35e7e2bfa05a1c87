namespace Tarn.App;

/// <summary>
/// The common start read by hand: no options, or only the few that set up a window run (<c>--data-dir</c>,
/// <c>--frames</c>, <c>--size</c>, <c>--fixed-step</c>, <c>--fullscreen</c>, <c>--debug</c>), each at most once,
/// every value one the full reading takes as it stands. Loading and building the full reading costs 15–25 ms
/// before the window can open; a line read here gets the same options it would give. Anything else (another
/// option, a value it would refuse or might read otherwise, a repeat) is left to the full reading, so its
/// answers, its messages and its exit codes stay its own.
/// </summary>
internal static class PlainStart
{
    /// <summary>The options of a plain start; null when the line is not one.</summary>
    public static AppOptions? Read(string[] args)
    {
        string? dataDir = null;
        int? frames = null;
        (int Width, int Height)? size = null;
        bool fixedStep = false, fullscreen = false, debug = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when dataDir is null && Value(args, i) is { } dir && !string.IsNullOrWhiteSpace(dir):
                    dataDir = dir;
                    i++;
                    break;
                case "--frames" when frames is null && Value(args, i) is { } text && AppCommandLine.TryReadPositive(text, out var n):
                    frames = n;
                    i++;
                    break;
                case "--size" when size is null && Value(args, i) is { } text && AppCommandLine.TryReadSize(text, out var wh):
                    size = wh;
                    i++;
                    break;
                case "--fixed-step" when !fixedStep:
                    fixedStep = true;
                    break;
                case "--fullscreen" when !fullscreen:
                    fullscreen = true;
                    break;
                case "--debug" when !debug:
                    debug = true;
                    break;
                default:
                    return null;
            }
        }

        return new AppOptions { DataDir = dataDir, Frames = frames, Size = size, FixedStep = fixedStep, Fullscreen = fullscreen, Debug = debug };
    }

    // The token after an option, when it is a plain value: one starting with '-' might be read as an option, and
    // one starting with '@' names a file of more arguments.
    private static string? Value(string[] args, int i) =>
        i + 1 < args.Length && args[i + 1] is { Length: > 0 } next && next[0] is not ('-' or '@') ? next : null;
}
