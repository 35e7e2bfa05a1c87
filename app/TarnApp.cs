using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Tarn.App.Platform;

namespace Tarn.App;

/// <summary>
/// One run of the game: the log and the store in the data folder, the engine host, the scenes, then the window
/// loop (or the headless one), and on the way out the quit hooks, the store's save and the recorded script.
/// </summary>
public static class TarnApp
{
    /// <summary>Frames a headless run lasts when the command line gives no <c>--frames</c>.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>Runs the game as <paramref name="options"/> say; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        InputScript? script = null;
        if (options.ScriptPath is { } scriptPath)
        {
            try
            {
                script = InputScript.Load(scriptPath);
            }
            catch (Exception ex) when (ex is InputScriptFormatException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tarn: {ex.Message}");
                return AppCommandLine.UsageError;
            }
        }

        var dataDir = Path.GetFullPath(options.DataDir ?? StorePaths.DefaultDataDirectory());
        OpenLog(dataDir);
        Log.Info($"Tarn starting {(options.Headless ? "headless" : "in a window")}; data folder {dataDir}");
        // SQLite takes a while to wake up: open the store while the window is being created.
        var opening = Task.Run(() => OpenStore(dataDir, options.ResetProgress));
        var host = new EngineHost(new EngineOptions { Seed = options.Seed ?? new EngineOptions().Seed });
        InputRecorder? recorder = null;
        var frames = 0;
        try
        {
            var input = host.Get<InputSystem>();
            // Focus and pause arrive as input events, so a replayed script sends the same hooks at the same frames.
            input.ForwardApplicationEvents = true;
            IInputSource? source = script is null ? null : new ScriptedInputSource(script);
            var start = GameBootstrap.RegisterScenes(host, options);
            if (!host.SceneManager.IsRegistered(start))
            {
                Console.Error.WriteLine($"tarn: there is no scene named '{start}'.");
                return AppCommandLine.UsageError;
            }

            if (options.Headless)
            {
                if (options.ScreenshotPath is not null)
                {
                    Log.Warning("A screenshot needs a window: none is taken in a headless run");
                }

                recorder = Record(options, input, source ?? new QueuedInputSource());
                var size = options.Size ?? (540, 960);
                input.ScreenSize = new Vector2(size.Item1, size.Item2);
                host.Set(opening.Result);
                host.SceneManager.LoadScene(start);
                frames = RunHeadless(host, options.Frames ?? DefaultHeadlessFrames);
            }
            else
            {
                StartupClock.Mark("set-up");
                using var window = new GameWindow(options);
                recorder = Record(options, input, source ?? window.Input);
                input.ScreenSize = window.ScreenSize;
                host.Set(opening.Result);
                host.SceneManager.LoadScene(start);
                StartupClock.Mark("scene");
                frames = window.Run(host, options);
            }

            return 0;
        }
#pragma warning disable CA1031 // the last word on any failure goes to the log, then the process ends with 1
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Tarn stopped on an error: {ex}");
            if (!Log.EchoToConsole)
            {
                Console.Error.WriteLine($"tarn: {ex.Message}");
            }

            return 1;
        }
        finally
        {
            host.SendQuit();
            var store = opening.Result;
            store.Save();
            if (recorder is not null && options.RecordPath is { } recordPath)
            {
                SaveScript(recorder.Script, recordPath);
            }

            Log.Info($"Tarn quit after {frames} frames");
            host.Dispose();
            store.Dispose();
            Log.CloseFile();
        }
    }

    private static IKeyValueStore OpenStore(string dataDir, bool reset)
    {
        var store = KeyValueStores.OpenOrFallback(Path.Combine(dataDir, StorePaths.StoreFileName), out var problem);
        if (problem is not null)
        {
            Log.Warning(problem);
        }

        if (reset)
        {
            store.DeleteAll();
            store.Save();
            Log.Info("Progress reset");
        }

        return store;
    }

    private static InputRecorder? Record(AppOptions options, InputSystem input, IInputSource source)
    {
        var recorder = options.RecordPath is null ? null : new InputRecorder(source);
        input.Source = recorder ?? source;
        return recorder;
    }

    private static int RunHeadless(EngineHost host, int frames)
    {
        // Gather what would be drawn, as the window does, so a headless run meets the same code.
        var world = new Engine.Rendering.RenderList();
        var ui = new Engine.UI.UIDrawList();
        using var audio = AudioOutput.Silent(host.Get<AudioSystem>().Mixer);
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            audio.Pump(host.Clock.UnscaledDeltaTime);
            world.Collect(host, Engine.Rendering.Camera.Main);
            ui.Build(host);
        }

        return frames;
    }

    private static void OpenLog(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(Path.Combine(dataDir, StorePaths.LogFileName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written in {dataDir} ({ex.Message}); logging to the console only");
        }
    }

    private static void SaveScript(InputScript script, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            script.Save(path);
            Log.Info($"Input recorded to {path} ({script.Events.Count} events)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The input script {path} cannot be written: {ex.Message}");
        }
    }
}
