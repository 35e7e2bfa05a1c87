using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using Tarn.App.Bench;
using Tarn.App.Rendering;

namespace Tarn.App.Platform;

/// <summary>
/// The desktop window: a resizable, high-DPI aware portrait window with vsync, F11 for fullscreen, the sound
/// device, and the loop that steps the engine with the real frame time and draws the world, then the UI.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private const int DefaultWidth = 540;
    private const int DefaultHeight = 960;
    private const int MinWidth = 270;
    private const int MinHeight = 480;
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    private const string BenchUncapped = "Frame rate: uncapped, without vsync: a benchmark measures the work of a frame";
    private readonly Task<FontRaster?> _regularFont;
    private readonly Task<FontRaster?> _boldFont;
    private readonly ShapePainter _shapes;
    private readonly TextureCache _textures;
    private readonly RenderList _world;
    private readonly UIDrawList _ui;
    private readonly FrameStats _stats;
    private readonly bool _bench;
    private readonly bool _debug;
    private bool _screenshotTaken;
    private string? _overlayLine;
    private int _overlayAge;
    private TextPainter? _regular;
    private TextPainter? _bold;
    private WorldPainter? _worldPainter;
    private UiPainter? _uiPainter;
    private AudioOutput? _audio;
    private Task<AudioOutput>? _audioOpening;
    private (int Width, int Height) _windowedSize;
    private Kestrel.SettingsSystem.SettingsValue? _fullscreenSetting;

    /// <summary>Opens the window.</summary>
    public GameWindow(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib carries on after GLFW fails to find a display and crashes: say so plainly instead.
            throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set): run with --headless, or under xvfb-run");
        }

        // The painters' own lists are made on a worker while the window opens: loading their types and compiling
        // their collections of Raylib's and the engine's values took ~7 ms of the main thread before the window.
        var making = Task.Run(static () => (new ShapePainter(), new TextureCache(), new RenderList(), new UIDrawList(), new FrameStats()));
        // Before the fonts start rasterising on their workers: every line Raylib writes goes to the log.
        RaylibTrace.Install();
        _regularFont = FontRaster.StartAsync("DejaVuSans.ttf", "sans");
        _boldFont = FontRaster.StartAsync("DejaVuSans-Bold.ttf", "sans:bold");
        _bench = options.Bench;
        _debug = options.Debug;
        // No multisampling: on a software renderer it doubles the time the window takes to open, and the game's
        // large flat shapes look the same without it.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Bench && options.BenchLevel is null)
        {
            // The benchmarks measure the work of a frame, not the display's refresh.
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        var size = options.Size ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(size.Item1, size.Item2, "Tarn");
        (_shapes, _textures, _world, _ui, _stats) = making.GetAwaiter().GetResult();
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        }

        if (options.Size is null)
        {
            FitToMonitor();
        }

        SetIcon();
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (back, pause); only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Shapes are built in screen space with y down, so their winding varies; none may be culled.
        Rlgl.DisableBackfaceCulling();
        _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }

        Input = new RaylibInputSource();
        StartupClock.Mark("window");
    }

    /// <summary>The window's pointer and keys.</summary>
    public RaylibInputSource Input { get; }

    /// <summary>The drawable size in screen pixels (what pointer positions refer to).</summary>
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Runs frames until the window closes or <see cref="AppOptions.Frames"/> have been shown; returns how many ran.</summary>
    /// <remarks>A <paramref name="playThrough"/> drives the input with the fixed step, and ends the run when it is done.</remarks>
    public int Run(EngineHost host, AppOptions options, PlayThrough? playThrough = null, StateCheckpoints? checkpoints = null, long? lastStep = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        if (_debug || _bench)
        {
            // The overlay writes from the first frame on.
            LoadFonts();
        }

        StartupClock.Mark("fonts");
        var mixer = host.Get<AudioSystem>().Mixer;
        var input = host.Get<Engine.Input.InputSystem>();
        var pacing = Pacing(playThrough is not null);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        var steps = new StepAccumulator(host.Options.FixedStep);
        var times = options.FrameTimesPath is null ? null : new FrameTimes();
        // A quit asked by a signal ends the loop as the window's close button does.
        while (!Raylib.WindowShouldClose() && !QuitSignals.Requested)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
                // The settings' switch shows it, and the next start opens the same way.
                _fullscreenSetting?.SetValue(IsFullscreen);
            }

            if (Raylib.IsWindowMinimized())
            {
                // Nothing is shown; don't spin the processor while the game sits paused in the task bar.
                Raylib.WaitTime(0.05);
                pacing?.Restart();
            }

            var frameStart = clock.Elapsed.TotalSeconds;
            var elapsed = (float)(frameStart - last);
            last = frameStart;
            input.ScreenSize = ScreenSize;
            Input.Poll();
            if (_audioOpening is { IsCompleted: true } opened)
            {
                _audio = opened.GetAwaiter().GetResult();
                _audioOpening = null;
            }

            // The simulation always moves in whole fixed steps: a drawn frame runs as many as the time it took holds
            // (a few at most), so a game replays exactly whatever the display's rate. --fixed-step and a
            // play-through run one step a frame, as fast as the window draws.
            var due = options.FixedStep || playThrough is not null ? 1 : steps.Due(elapsed);
            var ended = false;
            for (var i = 0; i < due && !ended; i++)
            {
                playThrough?.BeforeFrame();
                host.Step(host.Options.FixedStep);
                checkpoints?.AfterStep(host);
                // Until the sound device is open the mixer is not pulled: what starts meanwhile plays once it is.
                _audio?.Pump(host.Clock.UnscaledDeltaTime);
                ended = checkpoints is { IsDone: true } || host.Clock.FrameCount >= lastStep;
            }

            var stepped = clock.Elapsed.TotalSeconds;

            var isLast = (options.Frames is int limit && frames + 1 >= limit) || playThrough?.IsDone == true || ended;
            Draw(host, isLast ? options.ScreenshotPath : StepShot(options, host.Clock.FrameCount));
            var drawn = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            pacing?.Presented(clock.Elapsed.TotalSeconds);
            frames++;
            if (frames == 1)
            {
                StartupClock.Mark("first frame");
                Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame presented after {0:0} ms (scene {1})", StartupClock.MillisecondsSinceProcessStart, host.SceneManager.ActiveScene.Name));
                Log.Info($"Start-up: {StartupClock.Breakdown()}");
                // A run that ends with this frame draws no text and plays nothing: neither the fonts' textures nor
                // the warming would do more than hold up its quit.
                if (!isLast)
                {
                    if (_regular is null)
                    {
                        // The first frame showed no text: the fonts' textures are made now, after it, for the next.
                        LoadFonts();
                    }

                    // The sound device opens on a worker (~10 ms, and beside the window's opening it slowed that by
                    // ~20 ms): the first frame plays nothing, and a run that ends with it never opens the device.
                    _audioOpening = Task.Run(() => AudioOutput.Open(mixer));

                    // The start menu is up: the rest of the game's code gets ready while the player reads it, and the
                    // first level is played once unseen (not beside a play-through or a replay, which only check).
                    var warming = CodeWarmer.StartAfterFirstFrame(typeof(EngineHost), typeof(Kestrel.Core.BaseGameManager), typeof(Tarn.Core.PlayerController), typeof(Tarn.Content.GameContent), typeof(GameWindow));
                    if (playThrough is null && !options.Replay)
                    {
                        _ = FirstLevelRehearsal.Start(ScreenSize, warming);
                    }
                }
            }

            _stats.Add((clock.Elapsed.TotalSeconds - frameStart) * 1000d, (stepped - frameStart) * 1000d, (drawn - stepped) * 1000d);
            times?.Add(host.Clock.FrameCount, (stepped - frameStart) * 1000d, (drawn - stepped) * 1000d);
            if (_bench && frames % 300 == 0)
            {
                Log.Info($"Bench: {_world.Count} world items, {_ui.Count} UI commands: {_stats.Summary()}");
                _stats.Clear();
            }
            else if (_stats.Count >= 3600)
            {
                // Only the recent frames matter to the overlay; a long session must not grow the lists.
                _stats.Clear();
            }

            if (isLast)
            {
                break;
            }
        }

        if (_regular is null)
        {
            // A run that ended before it drew any text still says which fonts it would have drawn with.
            NoteFonts(TextPainter.NameOf(_regularFont.Result), _regularFont.Result?.Shipped == true, TextPainter.NameOf(_boldFont.Result), _boldFont.Result?.Shipped == true);
        }

        if (options.ScreenshotPath is not null && !_screenshotTaken)
        {
            Log.Warning("--screenshot takes the last frame of --frames N (or of a play-through); no screenshot was taken");
        }

        if (pacing is not null)
        {
            Log.Info(pacing.Summary());
        }

        if (times is not null)
        {
            times.Save(options.FrameTimesPath!);
        }

        return frames;
    }

    /// <summary>The frame cap's watch for a window that asked for vsync; null (and a line saying so) for a run that goes uncapped.</summary>
    private FramePacing? Pacing(bool playThrough)
    {
        if (_bench)
        {
            Log.Info(BenchUncapped);
            return null;
        }

        if (playThrough)
        {
            // Its frames follow the fixed step, not the clock: it proves the game can be won, as fast as it is drawn.
            Log.Info("Frame rate: no cap beyond vsync: a play-through proves the game as fast as the window draws");
            return null;
        }

        return new FramePacing();
    }

    /// <summary>
    /// Measures a level in the window: the engine step, the gathering of the draw lists, the painting and the
    /// present, frame by frame; and, in alternating blocks within the same run, a bare Raylib loop that replays
    /// the calls of the renderer's last frame from a <see cref="DrawTape"/>. Returns the frames shown.
    /// </summary>
    public int RunLevelBench(EngineHost host, LevelBench bench, int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bench);
        LoadFonts();
        Log.Info(BenchUncapped);
        using var audio = AudioOutput.Silent(host.Get<AudioSystem>().Mixer);
        var report = new LevelBenchReport(bench, string.Format(CultureInfo.InvariantCulture, "window {0}x{1}", Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), frames);
        var paint = new FrameSamples("painting (world and UI submitted to Raylib)", frames);
        var present = new FrameSamples("present (EndDrawing: the batch flushed, the GPU, the swap)", frames);
        var ours = new FrameSamples("renderer, gather + paint", frames);
        var oursFrame = new FrameSamples("renderer, gather + paint + present", frames);
        var bare = new FrameSamples("bare Raylib loop, replay", frames);
        var bareFrame = new FrameSamples("bare Raylib loop, replay + present", frames);
        var tape = new DrawTape();
        var ran = 0;
        while (!bench.Ready)
        {
            if (Raylib.WindowShouldClose())
            {
                return ran;
            }

            bench.BeforeFrame();
            host.Step(host.Options.FixedStep);
            audio.Pump(host.Clock.UnscaledDeltaTime);
            Draw(host, null);
            Raylib.EndDrawing();
            ran++;
        }

        // Warm-up: both loops, until the JIT has settled.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < HeadlessLevelBench.WarmUpFrames || warm.Elapsed < HeadlessLevelBench.WarmUpTime; i++)
        {
            var record = i % 100 == 99;
            if (record)
            {
                tape.Clear();
                RaylibDraw.Tape = tape;
            }

            BenchRendererFrame(host, bench, audio, null, null, null, null, null);
            RaylibDraw.Tape = null;
            if (record)
            {
                for (var j = 0; j < 20; j++)
                {
                    BenchBareFrame(host, bench, audio, tape, null, null, null);
                }
            }

            ran++;
        }

        const int rounds = 10;
        var block = Math.Max(1, frames / (2 * rounds));
        report.Begin();
        for (var round = 0; round < rounds && !Raylib.WindowShouldClose(); round++)
        {
            for (var i = 0; i < block; i++)
            {
                BenchRendererFrame(host, bench, audio, report, paint, present, ours, oursFrame);
            }

            // The block's last frame once more, on tape (its time, with the taping, is not counted).
            tape.Clear();
            RaylibDraw.Tape = tape;
            BenchRendererFrame(host, bench, audio, null, null, null, null, null);
            RaylibDraw.Tape = null;
            for (var i = 0; i < block; i++)
            {
                BenchBareFrame(host, bench, audio, tape, report, bare, bareFrame);
            }

            ran += (2 * block) + 1;
        }

        report.WorldItems = _world.Count;
        report.UiCommands = _ui.Count;
        report.End();
        report.Add(paint.Summary());
        report.Add(present.Summary());
        report.Add(LevelBenchReport.F("side by side, {0} rounds of {1} renderer frames then {1} bare-loop frames replaying the renderer's {2} Raylib calls:", rounds, block, tape.Count));
        report.Add("  " + ours.Summary());
        report.Add("  " + bare.Summary());
        report.Add("  " + oursFrame.Summary());
        report.Add("  " + bareFrame.Summary());
        report.Add(LevelBenchReport.F(
            "renderer / bare loop, medians: {0:0.00}x on the processor (gather + paint vs replay), {1:0.00}x for the whole drawn frame (with present)",
            ours.Median / Math.Max(1e-9, bare.Median),
            oursFrame.Median / Math.Max(1e-9, bareFrame.Median)));
        report.Print(output);
        return ran;
    }

    private void BenchRendererFrame(EngineHost host, LevelBench bench, AudioOutput audio, LevelBenchReport? report, FrameSamples? paint, FrameSamples? present, FrameSamples? ours, FrameSamples? oursFrame)
    {
        var x = BenchStep(host, bench, audio, report);
        var camera = Camera.Main;
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        _world.Collect(host, camera);
        _ui.Build(host);
        var t1 = Stopwatch.GetTimestamp();
        var a1 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        Raylib.ClearBackground((camera?.BackgroundColor ?? Engine.Mathematics.Color.Black).ToRaylib());
        if (camera is not null)
        {
            _worldPainter!.Draw(_world, camera);
        }

        _uiPainter!.Draw(_ui);
        var t2 = Stopwatch.GetTimestamp();
        var a2 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.EndDrawing();
        var t3 = Stopwatch.GetTimestamp();
        if (report is null)
        {
            return;
        }

        bench.AfterFrame(x, bench.RunnerX);
        report.DrawLists.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);
        paint!.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, a2 - a1);
        present!.Add(Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds, 0);
        ours!.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds, a2 - a0);
        oursFrame!.Add(Stopwatch.GetElapsedTime(t0, t3).TotalMilliseconds, a2 - a0);
    }

    private static void BenchBareFrame(EngineHost host, LevelBench bench, AudioOutput audio, DrawTape tape, LevelBenchReport? report, FrameSamples? bare, FrameSamples? bareFrame)
    {
        var x = BenchStep(host, bench, audio, report);
        var background = (Camera.Main?.BackgroundColor ?? Engine.Mathematics.Color.Black).ToRaylib();
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(background);
        tape.Replay();
        var t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var t2 = Stopwatch.GetTimestamp();
        if (report is null)
        {
            return;
        }

        bench.AfterFrame(x, bench.RunnerX);
        bare!.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, 0);
        bareFrame!.Add(Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds, 0);
    }

    /// <summary>The lap's input and one fixed engine step (timed into the report when there is one); returns the runner's x before it.</summary>
    private static float BenchStep(EngineHost host, LevelBench bench, AudioOutput audio, LevelBenchReport? report)
    {
        bench.BeforeFrame();
        var x = bench.RunnerX;
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        host.Step(host.Options.FixedStep);
        var t1 = Stopwatch.GetTimestamp();
        var a1 = GC.GetAllocatedBytesForCurrentThread();
        report?.Simulation.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);
        audio.Pump(host.Clock.UnscaledDeltaTime);
        return x;
    }

    private void Draw(EngineHost host, string? screenshotPath)
    {
        var t0 = Stopwatch.GetTimestamp();
        var camera = Camera.Main;
        _world.Collect(host, camera);
        _ui.Build(host);
        if (_regular is null)
        {
            PaintersFor(ShowsText());
        }

        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground((camera?.BackgroundColor ?? Engine.Mathematics.Color.Black).ToRaylib());
        if (camera is not null)
        {
            _worldPainter!.Draw(_world, camera);
        }

        var t2 = Stopwatch.GetTimestamp();
        _uiPainter!.Draw(_ui);
        var t3 = Stopwatch.GetTimestamp();
        _stats.AddDrawParts(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds);
        if (_debug || _bench)
        {
            DrawOverlay();
        }

        if (screenshotPath is not null)
        {
            SaveScreenshot(screenshotPath);
            _screenshotTaken = true;
        }
    }

    private void DrawOverlay()
    {
        // Four times a second is as fast as anyone reads it, and a new line each frame would allocate each frame.
        if (_overlayLine is null || ++_overlayAge >= 15)
        {
            _overlayAge = 0;
            _overlayLine = string.Format(CultureInfo.InvariantCulture, "{0} fps  {1:0.0} ms  world {2}  ui {3}", Raylib.GetFPS(), _stats.LastFrameMs, _world.Count, _ui.Count);
        }

        var line = _overlayLine;
        var width = _regular!.Measure(line, 20f).X + 20f;
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, width, 34), 0.4f, 6, new Raylib_cs.Color(20, 24, 40, 170));
        _regular!.DrawAt(line, new Vector2(18, 14), Vector2.Zero, 20f, 0f, Engine.Mathematics.Color.White);
    }

    /// <summary>Where the frame drawn after <paramref name="step"/> is saved, when --screenshot-at names it.</summary>
    private static string? StepShot(AppOptions options, long step)
    {
        if (options.ScreenshotPath is not { } path || !options.ScreenshotSteps.Contains(step))
        {
            return null;
        }

        var extension = Path.GetExtension(path);
        return string.Concat(path.AsSpan(0, path.Length - extension.Length), "-", step.ToString(CultureInfo.InvariantCulture), extension.Length > 0 ? extension : ".png");
    }

    private static void SaveScreenshot(string path)
    {
        // Flush what is batched, then read the back buffer before it is presented.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            if (Raylib.ExportImage(image, path))
            {
                Log.Info($"Screenshot saved to {path} ({image.Width}x{image.Height})");
            }
            else
            {
                Log.Error($"The screenshot {path} could not be written");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void LoadFonts()
    {
        _regular = new TextPainter(_regularFont.Result);
        _bold = new TextPainter(_boldFont.Result);
        NoteFonts(_regular.FontName, _regular.Shipped, _bold.FontName, _bold.Shipped);
        _worldPainter = new WorldPainter(_shapes, _bold, _textures);
        _uiPainter = new UiPainter(_shapes, _regular, _bold, _textures);
    }

    private static void NoteFonts(string regular, bool regularShipped, string bold, bool boldShipped) =>
        Log.Info($"Fonts: {regular}, {bold}{(regularShipped && boldShipped ? " (the game's own)" : string.Empty)}");

    /// <summary>
    /// Before any text has been drawn: the fonts' textures (two large atlases, ~10 ms to make on the main thread)
    /// are made for the first frame that shows text; a frame without any is painted with no fonts made yet (the
    /// first frame of the game's start, whose menu has not come in).
    /// </summary>
    private void PaintersFor(bool text)
    {
        if (text)
        {
            LoadFonts();
            return;
        }

        if (_uiPainter is null)
        {
            // Raylib's own font, which nothing of this frame draws with.
            var none = new TextPainter(null);
            _worldPainter = new WorldPainter(_shapes, none, _textures);
            _uiPainter = new UiPainter(_shapes, none, none, _textures);
        }
    }

    private bool ShowsText()
    {
        foreach (ref readonly var cmd in _ui.Commands)
        {
            if (cmd.Kind == UIDrawKind.Text && TextPainter.Shows(cmd.Text, cmd.FontSize, cmd.Color))
            {
                return true;
            }
        }

        foreach (ref readonly var item in _world.Items)
        {
            // Its size in pixels comes with the camera: any size counts.
            if (item.Kind == RenderItemKind.Text && TextPainter.Shows(item.Text, float.MaxValue, item.Color))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Shows the game's icon (<c>icons/tarn.png</c> beside the executable) in the window's title bar and task
    /// switcher. A macOS window takes its icon from the application bundle instead.
    /// </summary>
    private static void SetIcon()
    {
        if (OperatingSystem.IsMacOS())
        {
            return;
        }

        var path = Path.Combine(AppContext.BaseDirectory, "icons", "tarn.png");
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon {path} is missing: the window shows the desktop's own");
            return;
        }

        var image = Raylib.LoadImage(path);
        unsafe
        {
            if (image.Data == null)
            {
                Log.Warning($"The window icon {path} is not a picture Raylib can read: the window shows the desktop's own");
                return;
            }
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Shrinks the portrait default to fit the monitor (with room for panels) and centres it.</summary>
    private static void FitToMonitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        var height = Math.Min(DefaultHeight, (int)(mh * 0.88f));
        var width = Math.Min(mw, height * 9 / 16);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }

        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((mw - width) / 2), (int)origin.Y + ((mh - height) / 2));
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Follows the game's fullscreen setting from now on (its switch in the settings), starting with its stored
    /// value; with <c>--fullscreen</c> the run stays fullscreen until F11.
    /// </summary>
    public void Follow(Kestrel.SettingsSystem.SettingsValue? fullscreen, bool forced)
    {
        _fullscreenSetting = fullscreen;
        if (fullscreen is null)
        {
            return;
        }

        // --fullscreen is this run's own choice: the stored setting, read later by the game, does not undo it.
        if (forced)
        {
            return;
        }

        fullscreen.OnValueChanged += on =>
        {
            if (on != IsFullscreen)
            {
                ToggleFullscreen();
            }
        };
        if (fullscreen.Value != IsFullscreen)
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Opens the window at the size and place it had when the last run ended, when they still fit a monitor.</summary>
    public static void RestorePlacement(Engine.Storage.IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var width = store.GetInt(WindowWidthKey, 0);
        var height = store.GetInt(WindowHeightKey, 0);
        var x = store.GetInt(WindowXKey, int.MinValue);
        var y = store.GetInt(WindowYKey, int.MinValue);
        if (width <= 0 || height <= 0 || x == int.MinValue || y == int.MinValue)
        {
            return;
        }

        // A monitor unplugged since, or values edited by hand: only a window that lies on a monitor comes back.
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var mw = Raylib.GetMonitorWidth(m);
            var mh = Raylib.GetMonitorHeight(m);
            var fits = width >= MinWidth && height >= MinHeight && width <= mw && height <= mh
                && x >= origin.X && y >= origin.Y && x + width <= origin.X + mw && y + height <= origin.Y + mh;
            if (fits)
            {
                Raylib.SetWindowSize(width, height);
                Raylib.SetWindowPosition(x, y);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window: {width}×{height} at ({x}, {y}), as the last run left it"));
                return;
            }
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Window: the last run's {width}×{height} at ({x}, {y}) fits no monitor now; the default is used"));
    }

    /// <summary>Keeps the window's size and place (as a window, not fullscreen) for the next run.</summary>
    public void RememberPlacement(Engine.Storage.IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var (width, height) = IsFullscreen ? _windowedSize : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var position = Raylib.GetWindowPosition();
        store.SetInt(WindowWidthKey, width);
        store.SetInt(WindowHeightKey, height);
        if (!IsFullscreen)
        {
            store.SetInt(WindowXKey, (int)position.X);
            store.SetInt(WindowYKey, (int)position.Y);
        }
    }

    private void ToggleFullscreen()
    {
        // A borderless window the size of the monitor: no video mode change, instant to switch back.
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_windowedSize.Width, _windowedSize.Height);
        }
    }

    public void Dispose()
    {
        // A run that ends while the sound device is still opening closes it once it is open.
        _audio ??= _audioOpening?.GetAwaiter().GetResult();
        _audio?.Dispose();
        if (_regular is null)
        {
            // No frame showed text: the rasterised fonts never became textures.
            _regularFont.Result?.Release();
            _boldFont.Result?.Release();
        }

        _regular?.Dispose();
        _bold?.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}
