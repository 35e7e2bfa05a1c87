/*
 * Checks drills, shredders and the in-game menu's level text inside a running game, stepped by
 * whole frames of a sixtieth of a second. Each test builds its own GameHarness, sets up the scene
 * or the stored progress by hand, steps or acts, then reads the outcome from the objects
 * themselves. PlaceDrill supplies the drills and Near compares their rotations; ContactCounter,
 * added to a drill, proves that a touch took place where the expected effect is none. Boot leaves
 * the game with no level on, while Play brings it into one, and the choice between them matters to
 * the hazards under test.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Physics3D;
using Engine.Scenes;
using Kestrel.Core;
using Kestrel.UI;
using Kestrel.UI.MenuSystem;
using Tarn.Content.Data;
using Tarn.Core;
using Tarn.Tests.Support;
using Tarn.UI;

namespace Tarn.Tests.Scenarios;

public class HazardScenarioTests
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The bound is
    /// tighter than one frame of a drill's turn: 100 / 60 = 1.67 degrees off gives a dot of about
    /// 0.99989, which fails.
    /// </summary>
    private static bool Near(Quaternion expected, Quaternion actual) => MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f;

    /// <summary>
    /// The sphere is a trigger, so touches are reported without anything being pushed. Drill goes
    /// on last, onto an object that already has its place, layer and collider.
    /// </summary>
    private static Drill PlaceDrill(Vector3 at, string tag = "Untagged", float radius = 0.45f)
    {
        var go = new GameObject("Drill") { Tag = tag, Layer = Layers.Hazard };
        go.Transform.Position = at;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        return go.AddComponent<Drill>();
    }

    [Fact]
    public void ADrillTurnsOnceAboutItsOwnYAxisIn3Point6SecondsAndNotWhilePaused()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Boot();
        var drill = PlaceDrill(new Vector3(20f, 5f, 0f));

        // No game is on yet: a drill turns at all times, 100 degrees a second.
        game.Step(54);
        // 54 frames are 0.9 seconds, and 0.9 * 100 = 90 degrees.
        Assert.True(Near(Rotations.FromEuler(new Vector3(0f, 90f, 0f)), drill.Transform.Rotation), $"{drill.Transform.EulerAngles}");

        game.Game.SetPause(true);
        // Unpaused, these 120 frames would add 200 degrees, so an unchanged 90 shows that the
        // pause holds the drill.
        game.Step(120);
        Assert.True(Near(Rotations.FromEuler(new Vector3(0f, 90f, 0f)), drill.Transform.Rotation), $"{drill.Transform.EulerAngles}");
        game.Game.SetPause(false);

        game.Step(54);
        Assert.True(Near(Rotations.FromEuler(new Vector3(0f, 180f, 0f)), drill.Transform.Rotation), $"{drill.Transform.EulerAngles}");
        game.Step(108);
        // 90 + 90 + 180 = 360 degrees after 216 unpaused frames, or 3.6 seconds.
        Assert.True(Near(Quaternion.Identity, drill.Transform.Rotation), $"{drill.Transform.EulerAngles}");
    }

    [Fact]
    public void ADrillKillsATileThroughACollidersParent()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        var tileObject = new GameObject("Loose Tile");
        tileObject.Transform.Position = new Vector3(20f, 5f, 0f);
        var tile = tileObject.AddComponent(new Tile { tileType = TileType.Tile3 });
        // The tag, layer and collider are on the child while the Tile is on its parent, so the
        // drill must look upwards from what it touched.
        var hitbox = new GameObject("Hitbox") { Tag = "Tile", Layer = Layers.Tile };
        hitbox.Transform.SetParent(tileObject.Transform, false);
        hitbox.AddComponent<BoxCollider>().Size = Vector3.One;
        // A frame with no drill near shows that the tile does not die by itself.
        game.Step();
        Assert.True(tile.IsAlive);

        // The drill reaches left to 20.6 - 0.45 = 20.15, inside the box that ends at 20.5.
        PlaceDrill(new Vector3(20.6f, 5f, 0f));
        game.Step();

        Assert.False(tile.IsAlive);
        // The tile is dead within a frame of the drill's arrival, but its object has a quarter of
        // a second to be switched off.
        game.StepSeconds(0.25f);
        Assert.False(tileObject.ActiveSelf);
    }

    public static TheoryData<string> Untouchables => new() { "the runner", "spikes", "a shredder", "a tagged piece without a tile" };

    [Theory]
    [MemberData(nameof(Untouchables))]
    public void ADrillTouchingAnythingButATileDoesNothingToIt(string what)
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Play();
        game.Step(10);
        var runner = game.Runner;
        // The last case has a tile's tag and layer but no Tile component, so the tag alone must
        // not lead the drill to act or log a warning.
        GameObject other = what switch
        {
            "the runner" => runner.GameObject,
            "spikes" => Pieces.Obstacle(new Vector3(20f, 5f, 0f), 1f, "Spikes"),
            "a shredder" => Pieces.Obstacle(new Vector3(20f, 5f, 0f), 1f, "Shredder Body"),
            _ => Pieces.Box("Tile Look-Alike", 19.5f, 4.5f, 1f, 1f, Layers.Tile, "Tile", trigger: false),
        };
        if (what == "a shredder")
        {
            other.AddComponent<Shredder>();
        }

        var at = what == "the runner" ? runner.Transform.Position + new Vector3(0.7f, 0.9f, 0f) : new Vector3(20.5f, 5f, 0f);
        var drill = PlaceDrill(at);
        var contacts = 0;
        drill.GameObject.AddComponent(new ContactCounter(() => contacts++));
        // Drops what the setup logged, so that a warning found below comes from the steps with the
        // drill in place.
        Log.ClearRecent();

        game.Step(3);

        // Without this, the checks below would also pass if the drill had missed. It stays at one
        // over three frames because only the start of a contact is counted.
        Assert.Equal(1, contacts);
        Assert.True(other.ActiveSelf && other.IsLive);
        Assert.True(drill.GameObject.ActiveSelf && drill.IsLive);
        Assert.True(runner.IsAliveRunner);
        Assert.True(game.Levels.IsGameOn);
        Assert.DoesNotContain(Log.Recent, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void AShredderAdvancesHalfAUnitASecondAlongTheWorldsXOnlyWhileTheLevelIsOn()
    {
        using var game = new GameHarness(new[] { TestLevels.Open() }).Boot();

        // Under a turned parent: the shredder's way is the world's +X, not its own.
        var parent = new GameObject("Turned");
        // After this quarter turn about Z the shredder's own X points along the world's Y, so a
        // move along its own axis would show in the height of 4 checked below.
        parent.Transform.Rotation = Rotations.FromEuler(new Vector3(0f, 0f, 90f));
        var go = new GameObject("Shredder");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = new Vector3(-10f, 4f, 0f);
        var start = go.Transform.Position;
        go.AddComponent<Shredder>();
        game.Step(60);
        Assert.Equal(start, go.Transform.Position);

        game.Game.StartGame();
        game.Step(60);
        // 60 frames at half a unit a second: -10 + 0.5 = -9.5. The 120 frames after that add 1.
        Assert.Equal(-9.5f, go.Transform.Position.X, 3);
        Assert.Equal(4f, go.Transform.Position.Y, 3);

        game.Step(120);
        Assert.Equal(-8.5f, go.Transform.Position.X, 3);

        game.Levels.Lose();
        var end = go.Transform.Position;
        game.Step(120);
        Assert.Equal(end, go.Transform.Position);
        Assert.Equal(BaseGameState.Lose, game.Game.CurrentBaseState);
    }

    [Fact]
    public void TheInGameMenuShowsTheRunningLevelNumberEachTimeItOpens()
    {
        // The tenth content level was passed once already: content level 2 is the twelfth level played.
        using var game = new GameHarness();
        // Stored before Play so that the level starts from these values: the first picks the
        // content level, the second is the number shown.
        game.Store.SetInt("CurrentLevel", 2);
        game.Store.SetInt("CurrentLevelContinues", 12);
        game.Play();
        var menu = (GameMenu)UIManager.Instance!.MenuManager!.GetMenu(MenuType.Game)!;

        Assert.True(menu.IsOpen);
        Assert.Equal("Level 12 · Stairs", menu.levelText!.Value);
        Assert.Equal("Stairs", game.Levels.CurrentLevel!.GetComponent<LevelInfo>()!.levelName);

        menu.Close();
        game.Game.LevelsManager.WinCurrentLevel();
        // The win has raised the number to 13, but the text is refreshed on opening, so the closed
        // menu still reads 12.
        Assert.Equal("Level 12 · Stairs", menu.levelText.Value);
        menu.Open();
        Assert.Equal("Level 13 · Stairs", menu.levelText.Value);
    }

    /// <summary>Counts the trigger contacts its object begins.</summary>
    private sealed class ContactCounter : Component
    {
        private readonly Action _onContact;

        public ContactCounter(Action onContact) => _onContact = onContact;

        protected override void OnTriggerEnter(GameObject other) => _onContact();
    }
}
