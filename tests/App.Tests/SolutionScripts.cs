using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Autoplay;
using Tarn.Content;
using Tarn.Model;

namespace App.Tests;

/// <summary>
/// Input scripts that win a level from a fresh start, for tests that need the executable itself to play a level
/// and save its win: PLAY, then the level's moves made by the solution driver, recorded in-process (the game's
/// singletons are class-wide: run only in <see cref="InProcessCollection"/>) at the headless run's 540 × 960.
/// </summary>
public static class SolutionScripts
{
    /// <summary>Records the script of <paramref name="level"/> to <paramref name="path"/> and returns the path.</summary>
    public static string Record(int level, string path)
    {
        var file = $"level{level:00}.moves";
        var moves = Solution.Load(Path.Combine(Tarn.SolutionsFolder, file)).Moves;
        Log.EchoToConsole = false;
        // As the executable makes its own: the default seed, application events forwarded, the same screen.
        using var host = new EngineHost(new EngineOptions());
        var store = new MemoryKeyValueStore();
        store.SetInt("CurrentLevel", level);
        store.SetInt("CurrentLevelContinues", level);
        host.Set<IKeyValueStore>(store);
        var pointer = new QueuedInputSource();
        var recorder = new InputRecorder(pointer);
        var input = host.Get<InputSystem>();
        input.ForwardApplicationEvents = true;
        input.Source = recorder;
        input.ScreenSize = new Vector2(540f, 960f);
        GameContent.Install(host, new ContentOptions());
        host.SceneManager.LoadScene(GameContent.SplashSceneName);
        host.Step();

        Until(host, () => GameManager.Instance?.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, $"{file}: the start menu never came up");
        host.StepFrames(10);
        var play = PlayButton();
        pointer.Down(play);
        host.Step();
        pointer.Up(play);
        host.Step();

        var driver = new SolutionDriver(host, pointer, moves, file);
        Until(
            host,
            () =>
            {
                driver.BeforeFrame();
                return driver.Failure is not null || GameManager.Instance!.CurrentBaseState is BaseGameState.Win or BaseGameState.Lose;
            },
            $"{file} did not end the level");
        Assert.True(
            GameManager.Instance!.CurrentBaseState == BaseGameState.Win,
            $"{file} did not win: {driver.Failure ?? GameManager.Instance.CurrentBaseState.ToString()}\n{string.Join('\n', driver.Journal)}");
        recorder.Script.Save(path);
        return path;
    }

    private static void Until(EngineHost host, Func<bool> condition, string failure)
    {
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            if (condition())
            {
                return;
            }

            host.Step();
        }

        Assert.Fail(failure);
    }

    private static Vector2 PlayButton()
    {
        var menu = UIManager.Instance!.MenuManager!.GetMenu(MenuType.Start)!;
        var button = menu.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Play");
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)button.Transform).GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
