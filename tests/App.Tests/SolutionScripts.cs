using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Storage;
using Engine.UI;
using Kestrel.Core;
using Kestrel.ShopSystem;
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
/// A script may first buy a look in the shop (open it, press the look, close it), for a store where that look is
/// for sale and the money is enough.
/// </summary>
public static class SolutionScripts
{
    /// <summary>The shop the scripts buy in.</summary>
    public const string ShopName = "Looks";

    /// <summary>
    /// Records the script of <paramref name="level"/> to <paramref name="path"/> and returns the path; with
    /// <paramref name="buy"/> above 0 it buys the shop's item of that index before pressing PLAY.
    /// </summary>
    public static string Record(int level, string path, int buy = 0)
    {
        var file = $"level{level:00}.moves";
        var moves = Solution.Load(Path.Combine(Tarn.SolutionsFolder, file)).Moves;
        Log.EchoToConsole = false;
        // As the executable makes its own: the default seed, application events forwarded, the same screen.
        using var host = new EngineHost(new EngineOptions());
        var store = new MemoryKeyValueStore();
        store.SetInt("CurrentLevel", level);
        store.SetInt("CurrentLevelContinues", level);
        if (buy > 0)
        {
            store.SetString("CurrencyKeyMoney", "100000");
        }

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
        if (buy > 0)
        {
            Buy(host, pointer, buy, file);
        }

        var play = Centre(StartMenuButton("Play"));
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

    internal static void Until(EngineHost host, Func<bool> condition, string failure)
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

    /// <summary>The shop's button on the start menu, the look's slot in the pop-up, then the pop-up's close button.</summary>
    private static void Buy(EngineHost host, QueuedInputSource pointer, int index, string file)
    {
        var item = GameManager.Instance!.ShopManager.GetShop(ShopName)!.Items[index];
        Press(host, pointer, Centre(StartMenuButton("Shop")));
        host.StepFrames(10);
        var popUp = UIManager.Instance!.PopUpManager!.GetPopUp("Shop")!;
        Assert.True(popUp.IsActive, $"{file}: the shop did not open");
        var slot = popUp.GameObject.GetComponentsInChildren<ShopItemUISlot>().Single(s => s.shopItem == item);
        Press(host, pointer, Centre(slot));
        host.StepFrames(10);
        Assert.True(item.CurrentState == ShopItem.ShopItemState.Selected, $"{file}: {item.ItemName} was not bought");
        Press(host, pointer, Centre(popUp.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Close")));
        host.StepFrames(10);
        Assert.False(popUp.IsActive, $"{file}: the shop did not close");
    }

    internal static void Press(EngineHost host, QueuedInputSource pointer, Vector2 at)
    {
        pointer.Down(at);
        host.Step();
        pointer.Up(at);
        host.Step();
    }

    internal static Button StartMenuButton(string name)
    {
        var menu = UIManager.Instance!.MenuManager!.GetMenu(MenuType.Start)!;
        return menu.GameObject.GetComponentsInChildren<Button>().Single(b => b.Name == name);
    }

    internal static Vector2 Centre(Component element)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        ((RectTransform)element.Transform).GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
