using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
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
    private readonly Task<FontRaster?> _regularFont = FontRaster.StartAsync("sans");
    private readonly Task<FontRaster?> _boldFont = FontRaster.StartAsync("sans:bold");
    private readonly ShapePainter _shapes = new();
    private readonly TextureCache _textures = new();
    private readonly RenderList _world = new();
    private readonly UIDrawList _ui = new();
    private readonly FrameStats _stats = new();
    private readonly bool _bench;
    private readonly bool _debug;
    private TextPainter? _regular;
    private TextPainter? _bold;
    private WorldPainter? _worldPainter;
    private UiPainter? _uiPainter;
    private AudioOutput? _audio;
    private (int Width, int Height) _windowedSize;

    public GameWindow(AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // Raylib carries on after GLFW fails to find a display and crashes: say so plainly instead.
            throw new InvalidOperationException("There is no display to open a window on (DISPLAY is not set): run with --headless, or under xvfb-run");
        }

        _bench = options.Bench;
        _debug = options.Debug;
        Raylib.SetTraceLogLevel(options.Debug ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!options.Bench)
        {
            // The benchmark measures the work of a frame, not the display's refresh.
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        var size = options.Size ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(size.Item1, size.Item2, "Tarn");
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?)");
        }

        if (options.Size is null)
        {
            FitToMonitor();
        }

        Raylib.SetWindowMinSize(270, 480);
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
    public int Run(EngineHost host, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        LoadFonts();
        StartupClock.Mark("fonts");
        _audio = AudioOutput.Open(host.Get<AudioSystem>().Mixer);
        StartupClock.Mark("audio");
        var input = host.Get<Engine.Input.InputSystem>();
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                ToggleFullscreen();
            }

            if (Raylib.IsWindowMinimized())
            {
                // Nothing is shown; don't spin the processor while the game sits paused in the task bar.
                Raylib.WaitTime(0.05);
            }

            var frameStart = clock.Elapsed.TotalSeconds;
            var elapsed = (float)(frameStart - last);
            last = frameStart;
            input.ScreenSize = ScreenSize;
            var step = options.FixedStep ? host.Options.FixedStep : elapsed;
            host.Step(step);
            _audio.Pump(host.Clock.UnscaledDeltaTime);
            var stepped = clock.Elapsed.TotalSeconds;

            var isLast = options.Frames is int limit && frames + 1 >= limit;
            Draw(host, isLast ? options.ScreenshotPath : null);
            var drawn = clock.Elapsed.TotalSeconds;
            Raylib.EndDrawing();
            frames++;
            if (frames == 1)
            {
                StartupClock.Mark("first frame");
                Log.Info(string.Format(CultureInfo.InvariantCulture, "First frame presented after {0:0} ms", StartupClock.MillisecondsSinceProcessStart));
                Log.Info($"Start-up: {StartupClock.Breakdown()}");
            }

            _stats.Add((clock.Elapsed.TotalSeconds - frameStart) * 1000d, (stepped - frameStart) * 1000d, (drawn - stepped) * 1000d);
            if (_bench && frames % 300 == 0)
            {
                Log.Info($"Bench: {_world.Count} world items, {_uiPainter!.Commands} UI commands: {_stats.Summary()}");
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

        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            Log.Warning("--screenshot takes the last of --frames N frames; without --frames no screenshot was taken");
        }

        return frames;
    }

    private void Draw(EngineHost host, string? screenshotPath)
    {
        var t0 = Stopwatch.GetTimestamp();
        var camera = Camera.Main;
        _world.Collect(host, camera);
        _ui.Build(host);
        var t1 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground((camera?.BackgroundColor ?? Engine.Mathematics.Color.Black).ToRaylib());
        _shapes.ResetCounters();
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
        }
    }

    private void DrawOverlay()
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0} fps  {1:0.0} ms  world {2}  ui {3}", Raylib.GetFPS(), _stats.LastFrameMs, _world.Count, _ui.Count);
        var width = _regular!.Measure(line, 20f).X + 20f;
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, width, 34), 0.4f, 6, new Raylib_cs.Color(20, 24, 40, 170));
        _regular!.DrawAt(line, new Vector2(18, 14), Vector2.Zero, 20f, 0f, Engine.Mathematics.Color.White);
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
        Log.Info($"Fonts: {_regular.FontName}, {_bold.FontName}");
        _worldPainter = new WorldPainter(_shapes, _bold, _textures);
        _uiPainter = new UiPainter(_shapes, _regular, _bold, _textures);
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
        _audio?.Dispose();
        _regular?.Dispose();
        _bold?.Dispose();
        _textures.Dispose();
        Raylib.CloseWindow();
    }
}
