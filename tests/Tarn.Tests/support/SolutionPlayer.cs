using System.Numerics;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Autoplay;
using Tarn.Model;

namespace Tarn.Tests.Support;

/// <summary>
/// Plays the game through the real interface: buttons clicked where they are drawn, and a level's moves made by
/// the solution driver, as pointer drags through the camera.
/// </summary>
public sealed class SolutionPlayer
{
    private readonly GameHarness _game;

    public SolutionPlayer(GameHarness game) => _game = game;

    /// <summary>The screen centre of a named button of the start menu.</summary>
    public Vector2 StartMenuButton(string name) => MenuButton(MenuType.Start, name);

    /// <summary>The screen centre of a named button of a menu.</summary>
    public static Vector2 MenuButton(MenuType menuType, string name) =>
        ButtonOn(UIManager.Instance!.MenuManager!.GetMenu(menuType)!.GameObject, name);

    /// <summary>The screen centre of the named button under <paramref name="root"/>.</summary>
    public static Vector2 ButtonOn(Engine.Scenes.GameObject root, string name)
    {
        ArgumentNullException.ThrowIfNull(root);
        return GameHarness.CentreOf((RectTransform)root.GetComponentsInChildren<Button>().Single(b => b.Name == name).Transform);
    }

    public void Click(Vector2 at)
    {
        _game.Pointer.Down(at);
        _game.Step();
        _game.Pointer.Up(at);
        _game.Step();
    }

    /// <summary>Waits (at most <paramref name="seconds"/>) until the condition holds; false when it never did.</summary>
    public bool WaitUntil(Func<bool> condition, float seconds = 30f)
    {
        for (var i = 0; i < seconds * 60f; i++)
        {
            if (condition())
            {
                return true;
            }

            _game.Step();
        }

        return condition();
    }

    /// <summary>From the start menu: PLAY, then <see cref="PlayMoves"/>.</summary>
    public SolutionDriver PlayFromStartMenu(IReadOnlyList<TimedMove> moves, string name, float seconds = 90f)
    {
        Assert.True(WaitUntil(() => _game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, 5f), "the start menu never came up");
        _game.Step(10);
        Click(StartMenuButton("Play"));
        return PlayMoves(moves, name, seconds);
    }

    /// <summary>
    /// Makes the moves through the solution driver, frame by frame, until the game is won or lost, the driver gives
    /// up, or <paramref name="seconds"/> have passed. Returns the driver, whose journal tells what it did.
    /// </summary>
    public SolutionDriver PlayMoves(IReadOnlyList<TimedMove> moves, string name, float seconds = 90f)
    {
        var driver = new SolutionDriver(_game.Host, _game.Pointer, moves, name);
        for (var frame = 0; frame < seconds * 60f && driver.Failure is null && !Ended(); frame++)
        {
            driver.BeforeFrame();
            _game.Step();
        }

        return driver;
    }

    /// <summary>Steps until the game is won or lost, or the time runs out; returns the state it ended in.</summary>
    public BaseGameState RunToEnd(float seconds = 60f)
    {
        WaitUntil(Ended, seconds);
        return _game.Game.CurrentBaseState;
    }

    private bool Ended() => _game.Game.CurrentBaseState is BaseGameState.Win or BaseGameState.Lose;
}
