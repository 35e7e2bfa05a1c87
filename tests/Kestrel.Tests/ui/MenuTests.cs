/*
 * Checks which menus are open, active and on top as the game moves from start to play to win, and
 * how a closing menu fades. WithMenus files one menu per given type and starts the game; the tests
 * then change state through the game or act on a menu directly. A menu's IsOpen and its object's
 * active flag are checked apart, because a closing menu stops being open at once while its object
 * stays active until the fade has ended.
 */
using Engine.Scenes;
using Engine.UI;
using Kestrel.Tests.Support;
using Kestrel.UI.MenuSystem;

namespace Kestrel.Tests.UI;

public class MenuTests
{
    private static GameFixture WithMenus(params MenuType[] types)
    {
        // Menus are added before Start because the game picks them up while it sets itself up.
        var f = new GameFixture();
        foreach (var type in types)
        {
            f.Menus.Add(TestUi.Menu(type));
        }

        return f.Start();
    }

    private static MenuManager Menus(GameFixture f) => f.Game.UIManager.MenuManager!;

    private static float Alpha(Menu menu) => menu.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void AfterSetUpOnlyTheStartMenuIsShownOnTop()
    {
        using var f = WithMenus(MenuType.Start, MenuType.Game, MenuType.Win, MenuType.Lose);
        var menus = Menus(f);

        var shown = new List<MenuType>();
        foreach (var type in new[] { MenuType.Start, MenuType.Game, MenuType.Win, MenuType.Lose })
        {
            var menu = menus.GetMenu(type)!;
            // With no fade running, the open flag and the active object must agree for all four
            // menus.
            Assert.Equal(menu.IsOpen, menu.GameObject.ActiveSelf);
            if (menu.IsOpen)
            {
                shown.Add(type);
            }
        }

        Assert.Equal(new[] { MenuType.Start }, shown);
        Assert.True(TestUi.IsOnTop(menus.GetMenu(MenuType.Start)!));
    }

    [Fact]
    public void EnteringTheGameFadesTheStartMenuAwayUnderTheGameMenuAndAWinOpensAboveIt()
    {
        using var f = WithMenus(MenuType.Start, MenuType.Game, MenuType.Win, MenuType.Lose);
        var menus = Menus(f);
        var start = menus.GetMenu(MenuType.Start)!;
        var game = menus.GetMenu(MenuType.Game)!;

        f.Game.StartGame();
        // The start menu counts as closed right away but is still active at full alpha, with the
        // game menu already above it, so the fade happens underneath.
        Assert.Equal((false, true, 1f), (start.IsOpen, start.GameObject.ActiveSelf, Alpha(start)));
        Assert.True(game.IsOpen && game.GameObject.ActiveSelf && TestUi.IsOnTop(game));

        var alphas = new List<float>();
        // The fade takes fifteen steps: after fourteen a little alpha is left, and the next step
        // brings it to 0 and hides the object.
        for (var i = 0; i < 14; i++)
        {
            f.Step();
            alphas.Add(Alpha(start));
        }

        Assert.True(start.GameObject.ActiveSelf);
        // Comparing with the sorted copy proves that alpha does not rise at any step.
        Assert.Equal(alphas.OrderByDescending(a => a), alphas);
        Assert.InRange(alphas[^1], 0.001f, 0.2f);
        f.Step();
        Assert.Equal((0f, false), (Alpha(start), start.GameObject.ActiveSelf));

        f.Game.Win();
        var win = menus.GetMenu(MenuType.Win)!;
        Assert.True(win.GameObject.ActiveSelf && TestUi.IsOnTop(win));
        // Winning opens its menu above the game menu without closing that one.
        Assert.True(game.IsOpen && game.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CloseFadesOutWhileClosingWithoutAnimationHidesAtOnceAndKeepsTheAlpha(bool animated)
    {
        using var f = WithMenus(MenuType.Start);
        var start = Menus(f).GetMenu(MenuType.Start)!;

        if (animated)
        {
            start.Close();
        }
        else
        {
            // The second false turns the animation off, so the object is hidden at once and its
            // alpha is left at 1.
            start.SetActive(false, false);
        }

        // At 0.1 s the animated close is mid-fade, so the object is active with alpha below 1;
        // 0.15 s later it is hidden with alpha 0. The other case is hidden at both moments with
        // alpha 1.
        f.StepSeconds(0.1f);
        Assert.Equal(animated, start.GameObject.ActiveSelf);
        Assert.Equal(!animated, Alpha(start) == 1f);
        f.StepSeconds(0.15f);
        Assert.False(start.IsOpen || start.GameObject.ActiveSelf);
        Assert.Equal(animated ? 0f : 1f, Alpha(start));
    }

    [Fact]
    public void AMenuDestroyedMidFadeLeavesItsObjectAsItWas()
    {
        using var f = WithMenus(MenuType.Start);
        var start = Menus(f).GetMenu(MenuType.Start)!;
        var go = start.GameObject;
        var group = go.GetComponent<CanvasGroup>()!;
        start.Close();
        f.StepSeconds(0.1f);

        // This destroys the Menu component and not its GameObject, so the object and its
        // CanvasGroup can still be read afterwards.
        GameObject.Destroy(start);
        f.Step();
        // Alpha is sampled after the step that follows the destruction. If the fade were still
        // running, the next half second would lower it to 0 and deactivate the object.
        var alpha = group.Alpha;
        f.StepSeconds(0.5f);

        Assert.True(go.ActiveSelf);
        Assert.InRange(alpha, 0.01f, 0.99f);
        Assert.Equal(alpha, group.Alpha);
    }

    [Fact]
    public void AMenuOfTypeNoneIsFiledButNoStateOpensIt()
    {
        using var f = WithMenus(MenuType.None, MenuType.Start, MenuType.Game, MenuType.Win);
        var none = Menus(f).GetMenu(MenuType.None)!;
        // Visibility is noted after set-up, after the game starts, after a win and after a reset,
        // so the four expected values follow those moments in order.
        var seen = new List<bool> { none.GameObject.ActiveSelf };

        f.Game.StartGame();
        seen.Add(none.GameObject.ActiveSelf);
        f.Game.Win();
        seen.Add(none.GameObject.ActiveSelf);
        Menus(f).Reset();
        seen.Add(none.GameObject.ActiveSelf);

        Assert.Equal(MenuType.None, none.MenuType);
        Assert.Equal(new[] { false, false, false, false }, seen);
    }

    /// <summary>
    /// A delay of 0.1 s reopens the menu mid-fade, and 0.5 s reopens it once the fade has finished
    /// and hidden it.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    public void ReopeningAMenuStopsItsFadeAndShowsItWhole(float after)
    {
        using var f = WithMenus(MenuType.Start);
        var start = Menus(f).GetMenu(MenuType.Start)!;
        start.Close();
        f.StepSeconds(after);

        start.Open();
        // Waiting longer than a whole fade shows that no leftover of the old one lowers alpha or
        // hides the menu later.
        f.StepSeconds(0.5f);

        Assert.Equal((true, true, 1f), (start.IsOpen, start.GameObject.ActiveSelf, Alpha(start)));
    }

    [Fact]
    public void ResetInGameKeepsTheStartMenuHiddenAndTheGameMenuOnTop()
    {
        using var f = WithMenus(MenuType.Start, MenuType.Game, MenuType.Win);
        var menus = Menus(f);
        f.Game.StartGame();
        f.StepSeconds(0.5f);
        // The win menu is put in front on purpose, so the final check passes only if the reset
        // itself raises the game menu again.
        menus.GetMenu(MenuType.Win)!.Transform.SetAsLastSibling();

        f.Game.UIManager.Reset();
        f.StepSeconds(0.5f);

        var start = menus.GetMenu(MenuType.Start)!;
        var game = menus.GetMenu(MenuType.Game)!;
        Assert.Equal((false, false), (start.IsOpen, start.GameObject.ActiveSelf));
        Assert.True(game.GameObject.ActiveSelf && TestUi.IsOnTop(game));
    }
}
