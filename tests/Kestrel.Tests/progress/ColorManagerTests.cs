/*
 * Checks how ColorManager picks a theme from its list, remembers the choice as an index in the
 * store and paints it onto two materials. Each test starts a GameFixture first, so that a store is
 * there, and then adds a manager through Colours, which paints as soon as the component is added.
 * GenerateNewColorData moves the stored index only; AssignColor or enabling the object again
 * brings the materials up to date. Painted and Of turn materials and themes into pairs that can be
 * compared.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Storage;
using Kestrel.ColorSystem;
using Kestrel.Tests.Support;

namespace Kestrel.Tests.Progress;

public class ColorManagerTests
{
    /// <summary>
    /// A grey that none of the themes uses, so a material that still has it was not painted.
    /// </summary>
    private static readonly Color Untouched = Color.FromHex("#808080");

    private static List<ColorData> Themes() => new()
    {
        new() { Name = "Dawn", playerColor = Color.FromHex("#FF0000"), backgroundColor = Color.FromHex("#000011") },
        new() { Name = "Noon", playerColor = Color.FromHex("#00FF00"), backgroundColor = Color.FromHex("#000022") },
        new() { Name = "Dusk", playerColor = Color.FromHex("#0000FF"), backgroundColor = Color.FromHex("#000033") },
    };

    /// <summary>
    /// The fields are filled in before AddComponent because adding the component already reads the
    /// stored index and paints; values set afterwards would come too late for that first painting.
    /// </summary>
    private static ColorManager Colours(List<ColorData> themes, ColorData? dataOverride = null) =>
        new GameObject("Colours").AddComponent(new ColorManager
        {
            data = themes,
            dataOverride = dataOverride,
            playerMat = new Material(Untouched, "Player"),
            backgroundMat = new Material(Untouched, "Background"),
        });

    private static (Color Player, Color Background) Painted(ColorManager colours) => (colours.playerMat!.Color, colours.backgroundMat!.Color);

    private static (Color Player, Color Background) Of(ColorData theme) => (theme.PlayerColor, theme.BackgroundColor);

    [Fact]
    public void AFirstLaunchPaintsTheFirstTheme()
    {
        using var f = new GameFixture().Start();
        var themes = Themes();

        var colours = Colours(themes);

        Assert.Same(themes[0], colours.CurrentColorData);
        Assert.Equal(Of(themes[0]), Painted(colours));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNextThemeIsStoredAtOnceButPaintedOnlyWhenAssignedOrEnabledAgain(bool byEnabling)
    {
        using var f = new GameFixture().Start();
        var themes = Themes();
        var colours = Colours(themes);
        var stored = new List<int>();

        for (var i = 0; i < 3; i++)
        {
            colours.GenerateNewColorData();
            stored.Add(f.Store.GetInt(ColorManager.CurrentColorDataKey, -1));
            // The stored index moves on each pass, yet the materials keep the first theme's
            // colours.
            Assert.Equal(Of(themes[0]), Painted(colours));
        }

        // After three steps the index is back at 0, the theme already on the materials. This
        // fourth step moves it to 1, so that a repaint can be told from no repaint.
        colours.GenerateNewColorData();
        if (byEnabling)
        {
            // Enabling paints only on the change from inactive to active, so the object is
            // switched off first.
            colours.GameObject.SetActive(false);
            colours.GameObject.SetActive(true);
        }
        else
        {
            colours.AssignColor();
        }

        Assert.Equal(new[] { 1, 2, 0 }, stored);
        Assert.Equal(Of(themes[1]), Painted(colours));
    }

    [Fact]
    public void AnOverrideIsPaintedWhateverTheIndexSaysWhileTheIndexStillCycles()
    {
        using var f = new GameFixture().Start();
        // Index 2 is the last of three themes, so one step wraps it to 0. The override decides
        // what is painted but does not stop the index from moving.
        f.Store.SetInt(ColorManager.CurrentColorDataKey, 2);
        var special = new ColorData { Name = "Special", playerColor = Color.White, backgroundColor = Color.Black };

        var colours = Colours(Themes(), special);
        colours.GenerateNewColorData();
        colours.AssignColor();

        Assert.Same(special, colours.CurrentColorData);
        Assert.Equal(Of(special), Painted(colours));
        Assert.Equal(0, f.Store.GetInt(ColorManager.CurrentColorDataKey));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void AStoredThemeOutsideTheListFallsBackToTheFirstAndCyclesOnFromIt(int stored)
    {
        using var f = new GameFixture().Start();
        // Valid indices are 0 to 2. Both 7 and -3 are taken as 0, so the next step gives 1 rather
        // than something worked out from the bad number.
        f.Store.SetInt(ColorManager.CurrentColorDataKey, stored);
        var themes = Themes();

        var colours = Colours(themes);
        Assert.Equal(Of(themes[0]), Painted(colours));
        colours.GenerateNewColorData();

        Assert.Same(themes[1], colours.CurrentColorData);
        Assert.Equal(1, f.Store.GetInt(ColorManager.CurrentColorDataKey));
    }

    [Fact]
    public void NoThemesAndNoOverrideLeaveTheMaterialsAsTheyAre()
    {
        using var f = new GameFixture().Start();

        var colours = Colours(new List<ColorData>());
        colours.GenerateNewColorData();
        colours.AssignColor();

        Assert.Null(colours.CurrentColorData);
        Assert.Equal((Untouched, Untouched), Painted(colours));
        // The default of -1 would come back if the key were missing, so 0 shows that the index was
        // written even though the list is empty.
        Assert.Equal(0, Prefs.GetInt(ColorManager.CurrentColorDataKey, -1));
    }
}
