using System.Reflection;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Core;

namespace Tarn.Content.Levels;

/// <summary>
/// The game's levels, read from content/levels/levelNN.json in number order. A refused file is logged with its
/// file, place and problem, and its number plays a plain stand-in level instead, so the game never stops.
/// </summary>
public sealed class LevelLibrary
{
    private LevelLibrary(IReadOnlyList<LevelFile> files, IReadOnlyList<LevelFileError> errors)
    {
        Files = files;
        Errors = errors;
    }

    /// <summary>One entry per level number, in order; a stand-in where the file was refused.</summary>
    public IReadOnlyList<LevelFile> Files { get; }

    public IReadOnlyList<LevelFileError> Errors { get; }

    /// <summary>The level files beside the program (copied there by the build), else those built into the content.</summary>
    public static LevelLibrary Load(string? directory = null)
    {
        directory ??= Path.Combine(AppContext.BaseDirectory, "levels");
        var sources = new List<(string Name, Func<string> Read)>();
        if (Directory.Exists(directory))
        {
            foreach (var path in Directory.GetFiles(directory, "level*.json").OrderBy(p => p, StringComparer.Ordinal))
            {
                sources.Add((Path.GetFileName(path), () => ReadFile(path)));
            }
        }

        if (sources.Count == 0)
        {
            var assembly = typeof(LevelLibrary).Assembly;
            foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("levels/level", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal))
            {
                sources.Add((name["levels/".Length..], () => ReadResource(assembly, name)));
            }
        }

        return FromSources(sources);
    }

    public static LevelLibrary FromSources(IEnumerable<(string Name, Func<string> Read)> sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        var files = new List<LevelFile>();
        var errors = new List<LevelFileError>();
        foreach (var (name, read) in sources)
        {
            string text;
            try
            {
                text = read();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                var unreadable = new LevelFileError(name, "$", "cannot be read: " + ex.Message);
                errors.Add(unreadable);
                Log.Error("Level refused: " + unreadable);
                files.Add(StandIn(name));
                continue;
            }

            var level = LevelFileReader.TryRead(name, text, out var error);
            if (level is null)
            {
                errors.Add(error!);
                Log.Error("Level refused: " + error);
                files.Add(StandIn(name));
            }
            else
            {
                files.Add(level);
            }
        }

        return new LevelLibrary(files, errors);
    }

    public List<Template<Level>> CreateTemplates(ContentAssets assets) => Files.Select(f => LevelBuilder.CreateTemplate(f, assets)).ToList();

    /// <summary>A flat walk to the goal, played in place of a refused file.</summary>
    private static LevelFile StandIn(string name) => new()
    {
        Source = name,
        Name = "Open Road",
        Hint = StandInHint(name),
        Ground = new[] { new GroundSpan(-30f, 60f) },
        Boards = Array.Empty<BoardSpec>(),
        Blocks = Array.Empty<BlockSpec>(),
        Drills = Array.Empty<DrillSpec>(),
        Shredders = Array.Empty<ShredderSpec>(),
        RunnerX = 0f,
        GoalX = 14f,
    };

    /// <summary>Names the file when its name fits the screen as a level's own hint must; the name is the file system's, not the designer's.</summary>
    private static string StandInHint(string name)
    {
        var hint = $"{name} could not be loaded; enjoy the walk.";
        return LevelFileReader.HintProblem(hint) is null ? hint : "This level could not be loaded; enjoy the walk.";
    }

    /// <summary>
    /// The file's text, read only when it is a regular file (a named pipe would wait forever, a device never ends)
    /// and never more than a level file may hold, whatever size the file reports.
    /// </summary>
    private static string ReadFile(string path) => RegularFile.ReadAllText(path, LevelFileReader.MaxFileBytes);

    private static string ReadResource(Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new IOException($"resource {name} is missing");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
