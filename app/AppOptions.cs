using Engine.Scenes;

namespace Tarn.App;

/// <summary>How one run of the executable was asked to behave, as read from its command line.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; null runs until the window closes (headless: a default length).</summary>
    public int? Frames { get; init; }

    public bool FixedStep { get; init; }

    /// <summary>The script is a recording replayed (<c>--replay</c>): it runs to its last stored state.</summary>
    public bool Replay { get; init; }

    /// <summary>Compare the replay's state with the recording's at each step it stored (<c>--verify</c>).</summary>
    public bool Verify { get; init; }

    public string? ScriptPath { get; init; }

    public string? RecordPath { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>Steps after which the drawn frame is also saved, beside <see cref="ScreenshotPath"/>.</summary>
    public IReadOnlyList<long> ScreenshotSteps { get; init; } = [];

    /// <summary>Where a window run writes each frame's engine step and drawing time; null writes none.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Window size in screen pixels; null fits a portrait window to the screen.</summary>
    public (int Width, int Height)? Size { get; init; }

    public bool Fullscreen { get; init; }

    public bool ResetProgress { get; init; }

    public ulong? Seed { get; init; }

    public bool Debug { get; init; }

    /// <summary>A benchmark scene: no vsync or frame cap, and frame times logged every 300 frames.</summary>
    public bool Bench { get; init; }

    /// <summary>Measure this level of the game (frame time, allocation) instead of playing; null plays as usual.</summary>
    public int? BenchLevel { get; init; }

    /// <summary>Play every level through with the solutions in this folder (level01.moves, ...), then quit.</summary>
    public string? PlayThroughDir { get; init; }

    /// <summary>The scene to open first instead of the game's own first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>
    /// Registers the scenes an executable built on the game offers beside the game's own (the showcase's demo,
    /// benchmark and shapes scenes); null adds none.
    /// </summary>
    public Action<SceneManager>? ExtraScenes { get; init; }

    /// <summary>Solve this level and print what the solver proves, instead of playing: the game's level number or a level file.</summary>
    public string? Solve { get; init; }

    /// <summary>Where <see cref="Solve"/> writes the winning line as a moves file; null writes none.</summary>
    public string? SolutionOut { get; init; }

    /// <summary>Print a table of every level of the game as the solver sees it, instead of playing.</summary>
    public bool LevelsReport { get; init; }

    /// <summary>Draw the game's icon set into this folder instead of playing; null plays as usual.</summary>
    public string? RenderIconDir { get; init; }

    /// <summary>Where <see cref="LevelsReport"/> also writes its table, between the file's marker lines; null writes none.</summary>
    public string? WriteReadme { get; init; }
}
