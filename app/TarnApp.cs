using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Tarn.App.Bench;
using Tarn.App.Platform;
using Tarn.App.Tools;
using Tarn.Content;

namespace Tarn.App;

/// <summary>
/// One run of the game: the log and the store in the data folder, the engine host, the scenes, then the window
/// loop (or the headless one), and on the way out the quit hooks, the store's save and the recorded script.
/// </summary>
public static class TarnApp
{
    /// <summary>Frames a headless run lasts when the command line gives no <c>--frames</c>.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>What the player reads when the data folder cannot be written.</summary>
    public const string ProgressNotSavedNotice = "Progress will not be saved: the data folder cannot be written.";

    /// <summary>What the player reads when the saved progress was unreadable and set aside.</summary>
    public const string ProgressResetNotice = "Your saved progress was damaged and has been reset.";

    /// <summary>What the player reads when the saved progress comes from a newer version of the game.</summary>
    public const string ProgressFromNewerVersionNotice = "Your progress was saved by a newer version of Tarn: it is left as it is, and this run's progress will not be saved.";

    /// <summary>Exit code of a run refused because another copy of the game plays on the same data folder.</summary>
    public const int DataFolderInUse = 3;

    /// <summary>Exit code of a verified replay whose state differs from its recording's (or that ended early).</summary>
    public const int ReplayDiffers = 4;

    /// <summary>Runs the game as <paramref name="options"/> say; returns the process exit code.</summary>
    public static int Run(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The solver's tools read levels and print: nothing of the game is started for them.
        if (options.Solve is { } solve)
        {
            return LevelSolving.Solve(solve, options.SolutionOut, Console.Out, Console.Error);
        }

        if (options.LevelsReport)
        {
            return LevelSolving.Report(Console.Out, Console.Error, options.WriteReadme);
        }

        if (options.RenderIconDir is { } iconDir)
        {
            return IconRenderer.Render(iconDir, Console.Out, Console.Error);
        }

        // From here on the terminal shows warnings, errors and the run's first and last line; the rest is in the log file.
        TerminalLog.Attach(options.Debug);
        try
        {
            return Play(options);
        }
        finally
        {
            TerminalLog.Detach();
        }
    }

    private static int Play(AppOptions options)
    {
        GameContent.Prepare();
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
        // Before the log and the store: a second copy must leave the folder of the one playing alone. A measurement
        // or a play-through keeps its progress in memory and never writes the player's.
        var playsOwnStore = options.BenchLevel is null && options.PlayThroughDir is null;
        using var folderLock = playsOwnStore ? DataFolderLock.TryAcquire(dataDir) : null;
        if (playsOwnStore && folderLock is null)
        {
            Console.Error.WriteLine($"tarn: another copy of Tarn is already playing with the data folder {dataDir}; close it first, or give this one its own --data-dir.");
            return DataFolderInUse;
        }

        OpenLog(dataDir);
        // The game's own start in a window opens its first scene, which is always there: nothing is left to refuse,
        // so its window opens at once (~150 ms) while workers make the host and build the game (~130 ms). Any
        // other start is set up and checked first, and a bad one never opens a window.
        var windowFirst = !options.Headless && options.Scene is null && !options.Bench && options.BenchLevel is null && options.PlayThroughDir is null;
        var content = new ContentOptions { Debug = options.Debug };
        var firstLine = $"Tarn starting {(options.Headless ? "headless" : "in a window")}; version {AppVersion.Described}; data folder {dataDir}";
        // SQLite takes a while to wake up: the store opens on a worker while the rest starts, after the run's first
        // line (which the window's opening does not wait for). A measurement plays from a store of its own and
        // never touches the player's progress.
        Task<OpenedStore> opening;
        if (windowFirst)
        {
            opening = Task.Run(() =>
            {
                TerminalLog.Announce(firstLine);
                return OpenStore(dataDir, options.ResetProgress);
            });
        }
        else
        {
            TerminalLog.Announce(firstLine);
            opening = options.BenchLevel is int benchLevel ? Task.FromResult(new OpenedStore(LevelBench.CreateStore(benchLevel), null))
                : options.PlayThroughDir is not null ? Task.FromResult(new OpenedStore(PlayThrough.CreateStore(), null))
                : Task.Run(() => OpenStore(dataDir, options.ResetProgress));
        }

        // The compiler's record and the quit signals, and the host, are readied side by side.
        var beginning = windowFirst ? Task.Run(() => Begin(options, dataDir, playsOwnStore)) : Task.FromResult(Begin(options, dataDir, playsOwnStore));
        var hosting = windowFirst ? Task.Run(() => CreateHost(options)) : Task.FromResult(CreateHost(options));
        GameWindow? window = null;
        Exception? windowFailure = null;
        Task? loading = null;
        if (windowFirst)
        {
            EndSetUp();
            // Nothing else touches the host until the game is built.
            loading = hosting.ContinueWith(
                made =>
                {
                    var built = made.GetAwaiter().GetResult();
                    GameBootstrap.RegisterScenes(built, options, content);
                    Install(built, opening.Result, content);
                    built.SceneManager.LoadScene(GameBootstrap.DefaultScene);
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
#pragma warning disable CA1031 // a window that fails to open is the run's error, reported below as any other
            try
            {
                window = new GameWindow(options);
            }
            catch (Exception ex)
            {
                windowFailure = ex;
            }
#pragma warning restore CA1031
        }

        EngineHost host;
        QuitSignals? signals;
        try
        {
            signals = beginning.GetAwaiter().GetResult();
            host = hosting.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }

        using var quitSignals = signals;
        InputRecorder? recorder = null;
        StateCheckpoints? checkpoints = null;
        Task? recordWritten = null;
        var frames = 0;
        try
        {
            if (windowFailure is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(windowFailure);
            }

            var input = host.Get<InputSystem>();
            IInputSource? source = script is null ? null : new ScriptedInputSource(script);
            var start = windowFirst ? GameBootstrap.DefaultScene : GameBootstrap.RegisterScenes(host, options, content);
            if (!windowFirst && !host.SceneManager.IsRegistered(start))
            {
                Console.Error.WriteLine($"tarn: there is no scene named '{start}'.");
                return AppCommandLine.UsageError;
            }

            if (options.BenchLevel is int wanted && wanted > (GameContent.Library?.Files.Count ?? 0))
            {
                Console.Error.WriteLine($"tarn: --bench-level {options.BenchLevel}: the game has {GameContent.Library?.Files.Count ?? 0} levels.");
                return AppCommandLine.UsageError;
            }

            var queued = new QueuedInputSource();
            PlayThrough? playThrough = null;
            if (options.PlayThroughDir is { } solutions)
            {
                try
                {
                    playThrough = PlayThrough.Load(host, queued, solutions, GameContent.Library?.Files.Count ?? 0);
                }
                catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"tarn: --play-through {solutions}: {ex.Message}");
                    return AppCommandLine.UsageError;
                }

                // The play-through is the input: the mouse and any script are left out.
                source = queued;
            }

            if (source is ScriptedInputSource scripted)
            {
                NoteScriptEnd(host, scripted);
            }

            if (options.Headless)
            {
                if (options.ScreenshotPath is not null)
                {
                    Log.Warning("A screenshot needs a window: none is taken in a headless run");
                }

                if (options.FrameTimesPath is not null)
                {
                    Log.Warning("Frame times are measured in a window: none are written in a headless run");
                }

                recorder = Record(options, input, source ?? queued);
                checkpoints = StateCheckpoints.For(recorder, options.Replay ? script : null, options.Verify);
                var size = options.Size ?? (540, 960);
                input.ScreenSize = new Vector2(size.Item1, size.Item2);
                Install(host, opening.Result, content);
                if (options.BenchLevel is int level)
                {
                    frames = HeadlessLevelBench.Run(host, new LevelBench(host, queued, level), options.Frames ?? HeadlessLevelBench.DefaultFrames, Console.Out);
                }
                else
                {
                    host.SceneManager.LoadScene(start);
                    var limit = options.Frames ?? (playThrough is not null ? int.MaxValue : options.Replay ? int.MaxValue : DefaultHeadlessFrames);
                    frames = RunHeadless(host, limit, playThrough, checkpoints, options.Replay ? LastStep(script!) : null);
                }
            }
            else
            {
                if (!windowFirst)
                {
                    EndSetUp();
                    // The game scene is built while the window opens: nothing else touches the host until it is done.
                    loading = options.BenchLevel is null
                        ? Task.Run(() =>
                        {
                            Install(host, opening.Result, content);
                            host.SceneManager.LoadScene(start);
                        })
                        : null;
                }

                window ??= new GameWindow(options);

                if (options.BenchLevel is int level)
                {
                    input.ScreenSize = window.ScreenSize;
                    input.Source = queued;
                    Install(host, opening.Result, content);
                    frames = window.RunLevelBench(host, new LevelBench(host, queued, level), options.Frames ?? HeadlessLevelBench.DefaultFrames, Console.Out);
                }
                else
                {
                    loading!.GetAwaiter().GetResult();
                    // The run's first line is written by now (the game's build waited for the store, opened after it).
                    Platform.RaylibTrace.Flush();
                    if (options.Size is null && playThrough is null && !options.Replay)
                    {
                        GameWindow.RestorePlacement(opening.Result.Store);
                    }

                    window.Follow(host.Resources.Load<Kestrel.SettingsSystem.SettingsValue>(GameContent.FullscreenSettingPath), options.Fullscreen);
                    input.ScreenSize = window.ScreenSize;
                    recorder = Record(options, input, source ?? window.Input);
                    checkpoints = StateCheckpoints.For(recorder, options.Replay ? script : null, options.Verify);
                    StartupClock.Mark("scene");
                    frames = window.Run(host, options, playThrough, checkpoints, options.Replay ? LastStep(script!) : null);
                    if (playThrough is null && !options.Replay)
                    {
                        window.RememberPlacement(opening.Result.Store);
                    }

                    // Written while the window closes.
                    recordWritten = CodeWarmer.WriteCompiledMethods();
                }
            }

            if (playThrough is not null)
            {
                Log.Info(playThrough.Summary());
                return playThrough.IsDone && playThrough.Failure is null ? 0 : 1;
            }

            if (options.Verify && checkpoints is not null)
            {
                if (checkpoints.Failure is null && !checkpoints.IsDone)
                {
                    Log.Error($"Replay ended after {checkpoints.Compared} of the recording's stored states");
                    return ReplayDiffers;
                }

                TerminalLog.Announce(checkpoints.Summary());
                return checkpoints.Failure is null ? 0 : ReplayDiffers;
            }

            return 0;
        }
#pragma warning disable CA1031 // the last word on any failure goes to the log, then the process ends with 1
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Tarn stopped on an error: {ex}");
            if (!TerminalLog.ShowsErrors)
            {
                Console.Error.WriteLine($"tarn: {ex.Message}");
            }

            return 1;
        }
        finally
        {
            // A window that failed to open leaves the scene build running: it must be over before the host goes.
            WaitQuietly(loading);
            Platform.RaylibTrace.Flush();
            window?.Dispose();
            WaitQuietly(recordWritten);
            host.SendQuit();
            var store = opening.Result.Store;
            SaveOnExit(store);
            if (recorder is not null && options.RecordPath is { } recordPath)
            {
                SaveScript(recorder.Script, recordPath);
            }

            TerminalLog.Announce($"Tarn quit after {frames} frames; {PeakMemory.Describe()}");
            host.Dispose();
            store.Dispose();
            Log.CloseFile();
        }
    }

    /// <summary>The set-up before the window is over: the drawing code gets ready on a worker while the window opens.</summary>
    private static void EndSetUp()
    {
        StartupClock.Mark("set-up");
        _ = CodeWarmer.Start(typeof(Rendering.WorldPainter), typeof(Engine.Rendering.RenderList), typeof(Engine.UI.UIDrawList));
    }

    /// <summary>The compiler's record and the quit signals (none for a measurement).</summary>
    private static QuitSignals? Begin(AppOptions options, string dataDir, bool playsOwnStore)
    {
        if (playsOwnStore && !options.Headless)
        {
            // The compiler's record of the game's code lives beside the progress; a run that keeps no progress
            // writes none. From here, so that the next start compiles its own share ahead too.
            CodeWarmer.RecordCompiledMethods(dataDir);
        }

        // A measurement keeps no progress, and ends as any process does; a game quits through its hooks and saves.
        return options.BenchLevel is null ? QuitSignals.Listen() : null;
    }

    private static EngineHost CreateHost(AppOptions options)
    {
        var host = new EngineHost(new EngineOptions { Seed = options.Seed ?? new EngineOptions().Seed });
        // Focus and pause arrive as input events, so a replayed script sends the same hooks at the same frames.
        host.Get<InputSystem>().ForwardApplicationEvents = true;
        return host;
    }

    /// <summary>The store the game plays with, and what the player must be told about it (null when all is well).</summary>
    private sealed record OpenedStore(IKeyValueStore Store, string? Notice);

    /// <summary>The player's notice goes to the content before the first scene loads, so the interface can show it.</summary>
    private static void Install(EngineHost host, OpenedStore opened, ContentOptions content)
    {
        host.Set(opened.Store);
        content.StartupNotice = opened.Notice;
        if (opened.Notice is { } notice)
        {
            TerminalLog.ShowLinesQuoting(notice);
        }

        StoreWatch.Start(host, opened.Store, opened.Notice is ProgressNotSavedNotice, ProgressNotSavedNotice);
    }

    private static OpenedStore OpenStore(string dataDir, bool reset)
    {
        var store = KeyValueStores.OpenOrFallback(Path.Combine(dataDir, StorePaths.StoreFileName), out var problem, out var fromNewerVersion);
        string? notice = null;
        if (fromNewerVersion)
        {
            Log.Warning($"{problem} The file is left as it is; the game goes on with this run's progress kept in memory only.");
            notice = ProgressFromNewerVersionNotice;
        }
        else if (problem is not null)
        {
            Log.Warning(store.IsPersistent
                ? $"{problem} The game goes on with its progress kept in memory, saved once the file takes writes again."
                : $"{problem} The game goes on with this run's progress kept in memory only.");
            notice = ProgressNotSavedNotice;
        }
        else if (store is SqliteKeyValueStore { WasReset: true } sqlite)
        {
            Log.Warning($"The saved progress was unreadable and the game starts afresh; the old file is kept as {sqlite.SetAsidePath}");
            notice = ProgressResetNotice;
        }

        if (reset)
        {
            store.DeleteAll();
            store.Save();
            Log.Info("Progress reset");
        }

        return new OpenedStore(store, notice);
    }

    // With the window open its failure was already thrown to the run; here only its end matters.
    private static void WaitQuietly(Task? task)
    {
        if (task is null)
        {
            return;
        }

        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    private static void SaveOnExit(IKeyValueStore store)
    {
        // A store that fails its writes says so itself and keeps what it could not write for a last try here.
        store.Save();
        if (store is SqliteKeyValueStore { WriteProblem: { } problem })
        {
            Log.Warning($"The progress store still takes no writes at the end of the run ({problem.TrimEnd('.')}): what this run did not save is lost");
        }
    }

    private static InputRecorder? Record(AppOptions options, InputSystem input, IInputSource source)
    {
        var recorder = options.RecordPath is null ? null : new InputRecorder(source);
        input.Source = recorder ?? source;
        return recorder;
    }

    /// <summary>The step a replay runs to: its last event or stored state.</summary>
    private static long LastStep(InputScript script) =>
        Math.Max(script.LastFrame, script.Checkpoints.Count == 0 ? 0 : script.Checkpoints[^1].Frame);

    /// <summary>
    /// Runs up to <paramref name="frames"/> frames without a window, gathering what would be drawn as the window
    /// does, until the play-through is done, the checkpoints are all met or the last step is reached; returns how
    /// many ran.
    /// </summary>
    internal static int RunHeadless(EngineHost host, int frames, PlayThrough? playThrough, StateCheckpoints? checkpoints, long? lastStep)
    {
        // Gather what would be drawn, as the window does, so a headless run meets the same code.
        var world = new Engine.Rendering.RenderList();
        var ui = new Engine.UI.UIDrawList();
        using var audio = AudioOutput.Silent(host.Get<AudioSystem>().Mixer);
        var ran = 0;
        for (; ran < frames && playThrough?.IsDone != true && !QuitSignals.Requested; ran++)
        {
            playThrough?.BeforeFrame();
            host.Step();
            checkpoints?.AfterStep(host);
            audio.Pump(host.Clock.UnscaledDeltaTime);
            world.Collect(host, Engine.Rendering.Camera.Main);
            ui.Build(host);
            if (checkpoints is { IsDone: true } || host.Clock.FrameCount >= lastStep)
            {
                ran++;
                break;
            }
        }

        return ran;
    }

    /// <summary>One line once a replayed script has given its last event: from then on the game runs on untouched.</summary>
    private static void NoteScriptEnd(EngineHost host, ScriptedInputSource scripted)
    {
        var noted = false;
        host.FrameEnded += h =>
        {
            if (!noted && scripted.IsFinished)
            {
                noted = true;
                Log.Info($"Input script played to its end at frame {h.Clock.FrameCount}");
            }
        };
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
