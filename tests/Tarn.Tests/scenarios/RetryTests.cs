/*
 * Plays through a retry and a level change frame by frame and looks at the visible menus after
 * each step. The retry test starts an attempt through Begin, then steps until a new level object
 * is in play; the level change test presses Next on the win card and watches a fixed stretch of
 * frames. Both read the screen through VisibleMenus and leave the rule about overlapping cards to
 * AssertOneCard.
 */
using Engine.Input;
using Engine.UI;
using Kestrel.Core;
using Kestrel.UI.MenuSystem;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// Every way of trying again puts the player straight back into play on the same level, behind a short cover,
/// and no frame of the way there or of a level change shows two menus over each other.
/// </summary>
public class RetryTests
{
    public static TheoryData<string> Ways => new() { "Retry", "R", "Pause Restart" };

    [Theory]
    [MemberData(nameof(Ways))]
    public void ATryAgainStartsTheNewAttemptByItself(string way)
    {
        using var game = new GameHarness([TestLevels.Open(rows: "1 2 3"), TestLevels.Open(rows: "4 5 6\n1 2 3")]);
        // Starts on the second level, whose board has two rows where the first has one, so the row
        // count below tells which level was loaded.
        game.Store.SetInt("CurrentLevel", 2);
        game.Play();
        game.StepSeconds(1f);
        var starts = 0;
        game.Game.OnGameAction += action => starts += action == GameAction.StartGame ? 1 : 0;
        // The old level object is kept because the state may still be InGame before the reload;
        // only a different object proves a new attempt.
        var level = game.Levels;
        Begin(game, way);

        var frames = 0;
        // If the attempt never comes, the loop gives up with frames at 121, and the range check
        // below fails.
        while (!(game.Game.CurrentBaseState == BaseGameState.InGame && game.Levels != level) && frames++ < 120)
        {
            game.Step();
            var menus = VisibleMenus(game);
            Assert.DoesNotContain(MenuType.Start, menus);
            AssertOneCard(menus, frames);
        }

        // The cover's way in and out and the two frames of the load; the attempt starts the frame it lifts.
        Assert.InRange(frames, 1, 30);
        Assert.Equal(1, starts);
        Assert.True(game.Levels.IsGameOn);
        Assert.Equal(2, game.Game.LevelsManager.CurrentLevelIndex);
        Assert.Equal(2, game.Board().GridSize.Y);
        Assert.Equal(new[] { MenuType.Game }, VisibleMenus(game));
        var x = game.Runner.Transform.Position.X;
        game.StepSeconds(0.5f);
        Assert.True(game.Runner.Transform.Position.X > x, "the runner of the new attempt stands still");
    }

    [Fact]
    public void TheNextLevelShowsOneStartMenuAndNeverOverTheWinCard()
    {
        using var game = new GameHarness([TestLevels.Open(rows: "1 2 3"), TestLevels.Open(rows: "4 5 6\n1 2 3")]).Play();
        game.Levels.Win();
        game.StepSeconds(1.5f);
        Assert.Contains(MenuType.Win, VisibleMenus(game));
        // Pressed without the Click helper, which would step one frame that the loop does not look
        // at.
        var next = game.LiveButtonCentre("Next");
        game.Pointer.Down(next);
        game.Pointer.Up(next);

        // Runs all 120 frames with no early way out, so a menu that shows up late is caught as
        // well.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            var menus = VisibleMenus(game);
            Assert.False(menus.Contains(MenuType.Start) && menus.Count > 1, $"frame {frame}: {string.Join(", ", menus)}");
            AssertOneCard(menus, frame);
        }

        Assert.Equal(new[] { MenuType.Start }, VisibleMenus(game));
        Assert.Equal(BaseGameState.StartMenu, game.Game.CurrentBaseState);
    }

    private static void Begin(GameHarness game, string way)
    {
        switch (way)
        {
            case "Retry":
                game.Levels.Lose();
                // The lose card needs time to come up before its button can be pressed.
                game.StepSeconds(1.5f);
                Click(game, "Retry");
                break;
            case "R":
                game.Pointer.Press(Key.R);
                break;
            case "Pause Restart":
                Click(game, "Pause");
                game.Step(10);
                Click(game, "Restart");
                break;
        }
    }

    private static void Click(GameHarness game, string button)
    {
        var at = game.LiveButtonCentre(button);
        game.Pointer.Down(at);
        game.Pointer.Up(at);
        game.Step();
    }

    private static void AssertOneCard(List<MenuType> menus, int frame)
    {
        // Only these three count as cards; the game and pause menus may show beside one of them.
        var cards = menus.Count(m => m is MenuType.Start or MenuType.Win or MenuType.Lose);
        Assert.True(cards <= 1, $"frame {frame}: {string.Join(", ", menus)} show together");
    }

    /// <summary>The menus a player can see now: active, not faded out, and not under a cover that hides all.</summary>
    private static List<MenuType> VisibleMenus(GameHarness game)
    {
        var menus = new List<MenuType>();
        var roots = game.Host.SceneManager.LoadedRoots().ToList();
        // Covers are looked for in all roots before any menu is added, because a cover in one root
        // hides the menus of the others. The list returned from here is therefore empty.
        foreach (var root in roots)
        {
            foreach (var group in root.GetComponentsInChildren<CanvasGroup>())
            {
                if (group.Name.Contains("Cover", StringComparison.Ordinal) && group.Alpha >= 0.999f)
                {
                    return menus;
                }
            }
        }

        foreach (var root in roots)
        {
            foreach (var menu in root.GetComponentsInChildren<Menu>())
            {
                // A menu without a CanvasGroup cannot be faded, so it counts as visible.
                if (menu.GetComponent<CanvasGroup>() is not { } group || group.Alpha > 0.02f)
                {
                    menus.Add(menu.MenuType);
                }
            }
        }

        return menus;
    }
}
