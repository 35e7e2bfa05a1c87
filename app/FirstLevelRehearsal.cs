using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Tarn.App.Bench;
using Tarn.Content;
using Tarn.Content.Levels;
using Tarn.Model;

namespace Tarn.App;

/// <summary>
/// Plays the first level once, unseen, on a host of its own beside the game while the start menu shows: PLAY, the
/// solver's line for level 1, the win. The player's first level then runs code that has run before: its calls are
/// bound, its types loaded and its busiest methods compiled again for speed, where the first play otherwise paid
/// for all of that in its own frames (its swap 3–5× the same swap played again). Nothing of it is seen, heard,
/// logged or kept: its host runs aside (never the game's), its progress lives in memory and its lines go nowhere.
/// The native release compiles everything ahead and has nothing to gain, so there it never runs.
/// </summary>
internal static class FirstLevelRehearsal
{
    /// <summary>The longest the play may last (30 s of game time); the first level is won in a few seconds.</summary>
    private const int MaxFrames = 60 * 30;

    /// <summary>Plays after the first: the runtime counts a method's calls only once its compiling has quietened.</summary>
    private const int LaterPlays = 3;

    /// <summary>
    /// Starts the play on a thread of its own, laid out for a screen of <paramref name="screenSize"/>: once at
    /// once, which binds the calls and loads the types, then, once <paramref name="quiet"/> (the code warmer) is
    /// done, a few times more, which the runtime counts and so compiles the busiest methods again for speed.
    /// </summary>
    public static Task Start(Vector2 screenSize, Task quiet) =>
        RuntimeFeature.IsDynamicCodeCompiled
            ? Task.Factory.StartNew(() => Rehearse(screenSize, quiet), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default)
            : Task.CompletedTask;

    private static void Rehearse(Vector2 screenSize, Task quiet)
    {
        var clock = Stopwatch.StartNew();
        var plays = 0;
        Solution? line = null;
        Log.SilencedOnThisThread = true;
        try
        {
            if (!Play(screenSize, ref line))
            {
                return;
            }

            plays++;
            quiet.Wait();
            while (plays <= LaterPlays && Play(screenSize, ref line))
            {
                plays++;
            }

            Log.SilencedOnThisThread = false;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"The first level was played {plays} times unseen while the start menu showed ({clock.Elapsed.TotalMilliseconds:0} ms)"));
        }
#pragma warning disable CA1031 // only a head start: whatever stops it, the game plays on as it would have
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.SilencedOnThisThread = false;
            Log.Warning($"The unseen play of the first level stopped: {(ex is AggregateException { InnerException: { } inner } ? inner : ex).Message}");
        }
        finally
        {
            Log.SilencedOnThisThread = false;
        }
    }

    /// <summary>
    /// One play of level 1 from the start menu to its win, by the solver's <paramref name="line"/> (found by the
    /// first play, the same for every later one); false when there is no first level to win.
    /// </summary>
    private static bool Play(Vector2 screenSize, ref Solution? line)
    {
        using var host = new EngineHost(new EngineOptions { Aside = true });
        var input = host.Get<InputSystem>();
        input.ForwardApplicationEvents = true;
        var pointer = new QueuedInputSource();
        input.Source = pointer;
        input.ScreenSize = screenSize;
        host.Set<IKeyValueStore>(PlayThrough.CreateStore());
        GameContent.Install(host, new ContentOptions());
        if (GameContent.Library is not { Files.Count: > 0 } library)
        {
            return false;
        }

        if (line is null)
        {
            var result = new PuzzleSolver(new SolverOptions()).Solve(new PuzzleState(library.Files[0].ToPuzzle()));
            if (!result.Winnable)
            {
                return false;
            }

            line = new Solution(result.Solution);
        }

        var play = PlayThrough.Of(host, pointer, [line]);
        host.SceneManager.LoadScene(GameContent.SplashSceneName);
        // What a frame of the window does, but the painting: that needs the window's own thread.
        TarnApp.RunHeadless(host, MaxFrames, play, checkpoints: null, lastStep: null);
        return play.IsDone && play.Failure is null;
    }
}
