/*
 * Checks selector sections, the tabs built on them, and the star row that follows the game's star
 * count. Section builds a row of items with the component the test supplies, and clicks then move
 * the selection, which is read from markers, pages or the section itself. The star tests build a
 * row with StarRow, change the count in the current game and let Shown count the visible stars.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Tests.Support;
using Kestrel.UI.Selectors;

namespace Kestrel.Tests.UI;

public class SelectorTests
{
    /// <summary>
    /// Builds the section as a template and instantiates it under the UIManager. The items are
    /// placed before the SelectorSection component is added, so they exist as its children when it
    /// starts. They stand 300 apart: for three items at X = -300, 0 and 300.
    /// </summary>
    private static SelectorSection Section(GameFixture f, int count, Func<GameObject, int, ISelectorItem> item) =>
        new Template<SelectorSection>("Section", () =>
        {
            var section = TestUi.Element("Section", null, size: new Vector2(900f, 200f));
            for (var i = 0; i < count; i++)
            {
                var go = TestUi.Element($"Item {i}", section.Transform, new Vector2((i - 1) * 300f, 0f), new Vector2(200f, 200f));
                go.AddComponent<Image>();
                item(go, i);
            }

            return section.AddComponent<SelectorSection>();
        }).Instantiate(f.Game.UIManager.Transform);

    /// <summary>
    /// A marker's X scale tells its state: 1 for the selected item and 0 for the others, once the
    /// quarter second the tests wait has passed.
    /// </summary>
    private static float[] Markers(IEnumerable<SelectorItem> items) => items.Select(i => i.marker!.Transform.LocalScale.X).ToArray();

    [Fact]
    public void ASectionSelectsItsFirstItemAndATapMovesTheSelectionEvenToItselfAgain()
    {
        using var f = new GameFixture().Start();
        var section = Section(f, 3, (go, _) => go.AddComponent(new SelectorItem { marker = TestUi.Element("Marker", go.Transform) }));
        var items = section.Items.Cast<SelectorItem>().ToArray();
        var changes = new List<ISelectorItem?>();
        // The handler is attached after the section exists, and the expected list holds the two
        // taps alone, without the initial selection of the first item.
        section.OnChanged += changes.Add;

        f.StepSeconds(0.25f);
        Assert.Same(items[0], section.CurrentSelectedItem);
        Assert.Equal(new[] { 1f, 0f, 0f }, Markers(items));

        f.Click(items[2]);
        f.StepSeconds(0.25f);
        Assert.Equal(new[] { 0f, 0f, 1f }, Markers(items));

        // Tapping the selected item again raises OnChanged once more but must leave its marker
        // showing.
        f.Click(items[2]);
        f.StepSeconds(0.25f);
        Assert.Equal(new ISelectorItem?[] { items[2], items[2] }, changes);
        Assert.Equal(new[] { 0f, 0f, 1f }, Markers(items));
    }

    [Fact]
    public void TabButtonsShowTheirOwnPageOnly()
    {
        using var f = new GameFixture().Start();
        var pages = new List<GameObject>();
        var section = Section(f, 2, (go, i) =>
        {
            // The page is parented to the section, not to its tab, so it is a sibling of the
            // items.
            var page = TestUi.Element($"Page {i}", go.Transform.Parent, new Vector2(0f, -600f));
            pages.Add(page);
            return go.AddComponent(new TabButton { tabBody = page.AddComponent<TabBody>() });
        });
        Assert.Equal(new[] { true, false }, pages.Select(p => p.ActiveSelf));

        f.Click((TabButton)section.Items[1]);

        Assert.Equal(new[] { false, true }, pages.Select(p => p.ActiveSelf));
        Assert.Same(section.Items[1], section.CurrentSelectedItem);
    }

    private static (LevelStarContainer Row, List<GameObject> Stars) StarRow(GameFixture f)
    {
        var row = TestUi.Element("Stars", f.Game.UIManager.Transform);
        var stars = Enumerable.Range(0, 3).Select(i => TestUi.Element($"Star {i}", row.Transform)).ToList();
        return (row.AddComponent(new LevelStarContainer { stars = stars }), stars);
    }

    /// <summary>
    /// Returns the number of active stars after checking that they are the leading ones. With two
    /// active, the first two must be those, so a gap such as first and third fails.
    /// </summary>
    private static int Shown(List<GameObject> stars)
    {
        var shown = stars.Count(s => s.ActiveSelf);
        Assert.True(stars.Take(shown).All(s => s.ActiveSelf), "stars are shown first to last");
        return shown;
    }

    /// <summary>
    /// The game's maximum is raised to 5 while the row has three stars, so adding 5 tests the row's
    /// own limit. Adding -2 must show none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    [InlineData(-2, 0)]
    public void AStarRowShowsAsManyStarsAsTheGameHasUpToItsLength(int added, int shown)
    {
        using var f = new GameFixture().Start();
        f.Game.CurrentGame.maxStars = 5;
        f.Game.StartGame();
        var (_, stars) = StarRow(f);
        // The row has to start before the count changes, because this test is about its reaction
        // to the change.
        f.Step();

        f.Game.CurrentGame.AddStar(added);

        Assert.Equal(shown, Shown(stars));
    }

    [Fact]
    public void AStarRowShowsTheCountWhenItStartsAndAgainWhenItIsShownAgain()
    {
        using var f = new GameFixture().Start();
        f.Game.StartGame();
        f.Game.CurrentGame.AddStar(1);
        var (row, stars) = StarRow(f);
        // Before its first step the row still shows the three stars as they were built; the step
        // then brings it down to the game's single star.
        Assert.Equal(3, Shown(stars));
        f.Step();
        Assert.Equal(1, Shown(stars));

        row.GameObject.SetActive(false);
        f.Game.CurrentGame.AddStar(1);
        // A hidden row does not follow the count, which is now 2. Showing it again catches up, and
        // the next added star proves that it listens once more.
        Assert.Equal(1, Shown(stars));
        row.GameObject.SetActive(true);
        Assert.Equal(2, Shown(stars));
        f.Game.CurrentGame.AddStar(1);

        Assert.Equal(3, Shown(stars));
    }
}
