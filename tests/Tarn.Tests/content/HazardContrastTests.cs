/*
 * Measures how strongly hazard colours stand out from what lies behind them, and ties those
 * colours to what a level really draws. Ratio mixes a colour over its backdrop, turns both into
 * luminance through Linear and Luminance, and divides the lighter by the darker. The theory
 * applies it to every theme's sky and hills, and a separate test covers spike blades inside a pit.
 * The last test boots a level and compares its renderers with the palette entries, without which
 * the measured ratios would say nothing about the game.
 */
using System.Globalization;
using System.Text;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Core;
using Tarn.Tests.Support;
using Xunit.Abstractions;

namespace Tarn.Tests.Content;

/// <summary>
/// Every hazard reads against every colour theme: the colour it meets the backdrop with stands out at least 3:1
/// (the relative-luminance contrast ratio) against the theme's sky and its hills. The colours measured are the ones
/// the real level draws.
/// </summary>
public class HazardContrastTests
{
    /// <summary>
    /// The lowest ratio accepted, shared by the theme test and the pit test.
    /// </summary>
    private const double Least = 3.0;

    private readonly ITestOutputHelper _output;

    public HazardContrastTests(ITestOutputHelper output) => _output = output;

    /// <summary>Each hazard by the colour of its outline against the backdrop.</summary>
    public static TheoryData<string> Hazards => new() { "shredder", "shredder teeth", "drill", "spike edge", "pit", "marker" };

    /// <summary>
    /// The keys must match the names in Hazards; a name added there without a case here throws
    /// instead of being skipped.
    /// </summary>
    private static Color HazardColour(string hazard) => hazard switch
    {
        "shredder" => Palette.Shredder,
        "shredder teeth" => Palette.ShredderTeeth,
        "drill" => Palette.Drill,
        "spike edge" => Palette.SpikeEdge,
        "pit" => Palette.Pit,
        "marker" => Palette.Marker,
        _ => throw new ArgumentOutOfRangeException(nameof(hazard), hazard, null),
    };

    /// <summary>Linear light of one sRGB channel.</summary>
    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    /// <summary>
    /// The weights add up to 1, so white comes to 1 and black to 0.
    /// </summary>
    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    /// <summary>The contrast ratio of a colour drawn over a backdrop (see-through colours are mixed over it first).</summary>
    public static double Ratio(Color colour, Color backdrop)
    {
        // Mixes the stored channel values before any conversion to linear light. A channel of 1 at
        // alpha 0.25 over a backdrop of 0 gives 0.25; at alpha 1 the backdrop drops out.
        var drawn = new Color(
            (colour.R * colour.A) + (backdrop.R * (1f - colour.A)),
            (colour.G * colour.A) + (backdrop.G * (1f - colour.A)),
            (colour.B * colour.A) + (backdrop.B * (1f - colour.A)));
        // The 0.05 on both sides keeps the divisor above zero. White on black gives 1.05 / 0.05 =
        // 21, the largest ratio opaque colours can reach.
        var a = Luminance(drawn) + 0.05;
        var b = Luminance(backdrop) + 0.05;
        // Larger over smaller, so the result is at least 1 whichever of the two is lighter.
        return Math.Max(a, b) / Math.Min(a, b);
    }

    [Fact]
    public void TheRatioIsTheRelativeLuminanceFormulas()
    {
        Assert.Equal(21.0, Ratio(Color.Black, Color.White), 3);
        Assert.Equal(1.0, Ratio(Palette.Sky, Palette.Sky), 6);
        // Mid grey #777777 against white is the well-known 4.48:1.
        Assert.Equal(4.48, Ratio(Color.FromHex("#777777"), Color.White), 2);
        // Half-clear black over white is drawn as mid grey.
        Assert.Equal(Ratio(new Color(0.5f, 0.5f, 0.5f), Color.White), Ratio(Color.Black.WithAlpha(0.5f), Color.White), 6);
    }

    [Theory]
    [MemberData(nameof(Hazards))]
    public void AHazardStandsOutAtLeast3To1AgainstTheSkyAndHillsOfEveryTheme(string hazard)
    {
        var colour = HazardColour(hazard);
        // Themes are wanted without audio: if reading them asked for sounds, the factory would
        // throw and fail the test.
        var themes = new ContentAssets(() => throw new InvalidOperationException("no sounds here")).Themes;
        Assert.NotEmpty(themes);
        var table = new StringBuilder();
        var least = double.MaxValue;
        foreach (var theme in themes)
        {
            var sky = Ratio(colour, theme.BackgroundColor);
            var hills = Ratio(colour, theme.PlayerColor);
            least = Math.Min(least, Math.Min(sky, hills));
            table.Append(CultureInfo.InvariantCulture, $"{hazard} on {theme.Name}: sky {sky:0.00}, hills {hills:0.00}\n");
        }

        _output.WriteLine(table.ToString());
        Assert.True(least >= Least, $"{hazard} falls under {Least}:1\n{table}");
    }

    [Fact]
    public void TheSpikesBladesStandOutInTheDarkOfAPit()
    {
        // Blades are seen against the pit, not the sky, so the theme test does not cover this
        // pairing.
        var ratio = Ratio(Palette.Spike, Palette.Pit);
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"spike blade on pit: {ratio:0.00}"));
        Assert.True(ratio >= Least, $"the spikes' blades stand out only {ratio:0.00}:1 in a pit");
    }

    /// <summary>A level with every hazard: a pit with spikes under a bridge, a drill and a shredder.</summary>
    private const string EveryHazard = """
        { "name": "Every Hazard", "ground": [ { "from": -30, "to": 8 }, { "from": 12, "to": 50 } ],
          "boards": [ { "x": 8.5, "y": -3, "rows": [ "1 2 1 1", "2 1 2 2", "3 4 5 6" ] } ],
          "blocks": [ { "kind": "spikes", "x": 8, "y": -6, "width": 4, "height": 0.6 } ],
          "drills": [ { "x": 20, "y": 2.6, "radius": 0.45, "spin": 360 } ],
          "shredders": [ { "x": -12, "speed": 0.5 } ],
          "runner": { "x": 0 }, "goal": { "x": 18 } }
        """;

    [Fact]
    public void EachHazardIsDrawnInTheColourMeasured()
    {
        using var game = new GameHarness(new[] { EveryHazard }).Boot();
        var level = game.Levels.CurrentLevel!.GameObject;

        var shredder = level.GetComponentInChildren<Shredder>()!.GameObject;
        Assert.Equal(Palette.Shredder, shredder.GetComponent<ShapeRenderer>()!.Color);
        var teeth = shredder.GetComponentsInChildren<SpriteRenderer>();
        // Assert.All passes on an empty collection, so the presence of teeth is checked first.
        Assert.NotEmpty(teeth);
        Assert.All(teeth, t => Assert.Equal(Palette.ShredderTeeth, t.Color));

        Assert.Equal(Palette.Drill, level.GetComponentInChildren<Drill>()!.GetComponent<SpriteRenderer>()!.Color);

        var spikes = Children(level, "Spikes").Single();
        var edges = Children(spikes, "Spike");
        // Eight spikes over the block's width of 4, one for each half unit.
        Assert.Equal(8, edges.Count);
        Assert.All(edges, e => Assert.Equal(Palette.SpikeEdge, e.GetComponent<SpriteRenderer>()!.Color));
        Assert.All(edges, e => Assert.Equal(Palette.Spike, Children(e, "Blade").Single().GetComponent<SpriteRenderer>()!.Color));

        var pit = Children(level, "Pit").Single();
        Assert.Equal(Palette.Pit, pit.GetComponent<ShapeRenderer>()!.Color);
        // The ground stops at 8 and resumes at 12, so the pit is centred on 10 and 4 wide.
        Assert.Equal(10f, pit.Transform.Position.X);
        Assert.Equal(4f, pit.GetComponent<ShapeRenderer>()!.Size.X);

        // Looked up across the scene rather than under the level object like the other hazards.
        var marker = GameObject.FindFirstObjectOfType<ShredderMarker>()!;
        Assert.Equal(Palette.Marker, marker.look!.GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// Looks at direct children only and matches the name exactly, in child order. Deeper objects
    /// need a second call, as with the Blade under each Spike.
    /// </summary>
    private static List<GameObject> Children(GameObject parent, string name)
    {
        var found = new List<GameObject>();
        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                found.Add(child);
            }
        }

        return found;
    }
}
