/*
 * Folds the live game into four running 64-bit hashes and compares the resulting lines. Describe
 * reads the current level and the game manager, feeding each value through the Mix overloads,
 * which all end in the one taking an int. Differences needs no running game: it splits two such
 * lines with Fields and compares them key by key. The hashes depend on the order of mixing, so
 * changing what is mixed, or in which order, makes lines recorded earlier differ.
 */
using System.Globalization;
using System.Numerics;
using Engine.Scenes;
using Kestrel.Core;

namespace Tarn.Core;

/// <summary>
/// The game's state as four short hashes, one line of text: the tiles, the runner, the hazards and the progress.
/// Two runs given the same input at the same simulation steps write the same line at every step; a run that
/// differs says which part differs first. Exact to the bit: nothing is rounded.
/// </summary>
public static class GameStateProbe
{
    /// <summary>The parts of the state, in the order they are written.</summary>
    public static readonly string[] Parts = ["tiles", "runner", "hazards", "progress"];

    public static string Describe()
    {
        var tiles = Start();
        var runner = Start();
        var hazards = Start();
        var progress = Start();
        // Without a live level the tiles, runner and hazards keep their start value, and progress
        // takes only what the game manager adds below.
        if (LevelManager.Instance is { IsLive: true } levels && levels.CurrentLevel is { IsLive: true } level)
        {
            // Inactive tiles count too, so a tile that was put away still leaves its type, flags
            // and place in the hash.
            foreach (var tile in level.GameObject.GetComponentsInChildren<Tile>(includeInactive: true))
            {
                tiles = Mix(tiles, (int)tile.TileType);
                tiles = Mix(tiles, tile.IsAlive ? 1 : 0);
                tiles = Mix(tiles, tile.GameObject.ActiveSelf ? 1 : 0);
                tiles = Mix(tiles, tile.Transform.Position);
            }

            foreach (var character in level.GameObject.GetComponentsInChildren<PlayerCharacter>())
            {
                runner = Mix(runner, character.Transform.Position);
                runner = Mix(runner, BitConverter.SingleToInt32Bits(character.GravityForce));
                runner = Mix(runner, character.IsAliveRunner ? 1 : 0);
            }

            foreach (var shredder in level.GameObject.GetComponentsInChildren<Shredder>())
            {
                hazards = Mix(hazards, shredder.Transform.Position);
            }

            foreach (var drill in level.GameObject.GetComponentsInChildren<Drill>())
            {
                hazards = Mix(hazards, drill.Transform.Position);
                hazards = Mix(hazards, drill.Transform.Rotation.X);
                hazards = Mix(hazards, drill.Transform.Rotation.Y);
                hazards = Mix(hazards, drill.Transform.Rotation.Z);
                hazards = Mix(hazards, drill.Transform.Rotation.W);
            }

            progress = Mix(progress, levels.IsGameOn ? 1 : 0);
        }

        if (GameManager.Instance is { IsLive: true } gm)
        {
            progress = Mix(progress, (int)gm.CurrentBaseState);
            progress = Mix(progress, gm.LevelsManager.CurrentLevelIndex);
            progress = Mix(progress, gm.LevelsManager.CurrentLevelContinuesIndex);
            progress = Mix(progress, gm.ScoreManager.CurrentScore);
            progress = Mix(progress, gm.CurrentGame.CurrentStars);
            // The 64 bits of the amount are folded to 32 by XORing their halves, which gives the
            // same number in every run, unlike a string's hash code.
            progress = Mix(progress, BitConverter.DoubleToInt64Bits(gm.CurrencyManager.Money.CurrentAmount).GetHashCode());
        }

        // Sixteen hex digits and no spaces inside a part let Fields split the line at spaces and
        // at the first equals sign.
        return string.Create(CultureInfo.InvariantCulture, $"tiles={tiles:x16} runner={runner:x16} hazards={hazards:x16} progress={progress:x16}");
    }

    /// <summary>The parts in which two lines differ, in order; empty when they agree.</summary>
    public static IReadOnlyList<string> Differences(string recorded, string replayed)
    {
        ArgumentNullException.ThrowIfNull(recorded);
        ArgumentNullException.ThrowIfNull(replayed);
        var a = Fields(recorded);
        var b = Fields(replayed);
        var differ = new List<string>();
        // Union takes in keys that only one line has, and these count as differing: "tiles=1
        // runner=2" against "tiles=1 runner=3 extra=4" gives runner, then extra.
        foreach (var key in a.Keys.Union(b.Keys))
        {
            if (!a.TryGetValue(key, out var x) || !b.TryGetValue(key, out var y) || x != y)
            {
                differ.Add(key);
            }
        }

        return differ;
    }

    private static Dictionary<string, string> Fields(string line)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            // A part without an equals sign becomes a key with an empty value, and a repeated key
            // keeps its last value.
            fields[eq < 0 ? part : part[..eq]] = eq < 0 ? string.Empty : part[(eq + 1)..];
        }

        return fields;
    }

    /// <summary>
    /// The FNV-1a offset basis, from which each part's hash starts.
    /// </summary>
    private static ulong Start() => 14695981039346656037UL;

    private static ulong Mix(ulong h, int value)
    {
        unchecked
        {
            for (var i = 0; i < 4; i++)
            {
                // One FNV-1a step per byte, lowest byte first: 258 goes in as 2, 1, 0, 0. The
                // multiplication is meant to wrap at 64 bits, hence unchecked.
                h = (h ^ (byte)(value >> (8 * i))) * 1099511628211UL;
            }
        }

        return h;
    }

    /// <summary>
    /// Hashing the raw bits tells apart floats that compare equal, such as 0 and -0.
    /// </summary>
    private static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
