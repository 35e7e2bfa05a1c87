using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Scenes;
using Engine.Tweening;
using Kestrel.Core;
using Kestrel.CurrencySystem;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Restarts and next-levels in a row, as the RETRY and NEXT buttons make them, each stepped until the new level is
/// loaded and the cover is gone, with a game started and a swap made in between. After chosen reloads it takes a
/// census: objects and components in the loaded scenes, the subscribers of every long-lived event, running tweens,
/// routines and colliders, and the managed heap after a full collection.
/// </summary>
public sealed class ReloadSoak
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Reloads at which a census is taken (the baseline and the last reload always are).</summary>
    public IReadOnlyCollection<int> CensusAt { get; init; } = new[] { 10, 100, 200, 500, 1000 };

    /// <summary>Reloads after which the pools and the physics cells have grown to the size they keep.</summary>
    public int WarmReloads { get; init; } = 100;

    /// <summary>
    /// The reload whose census the last one is compared with: the first after <see cref="WarmReloads"/> of the same
    /// level as the last (a next-level every second reload walks through the game's levels), so both count the same
    /// pieces; the last itself when the soak is too short to come round to it again.
    /// </summary>
    public static int Baseline(int reloads, int levels, int warm)
    {
        var round = 2 * Math.Max(1, levels);
        return reloads - (round * Math.Max(0, (reloads - warm) / round));
    }

    public ReloadReport Run(int reloads)
    {
        using var game = new GameHarness();
        game.Play();
        var report = new ReloadReport(Baseline(reloads, game.Game.LevelsManager.maxLevels, WarmReloads), CensusAt.Count + 2);

        // The first census leaves caches of its own behind (reflection, comparers); were it the baseline, the next
        // census would count them as the game's growth.
        TakeCensus(game);
        for (var i = 1; i <= reloads; i++)
        {
            var next = i % 2 == 0;
            if (!Reload(game, next))
            {
                report.Failure = $"reload {i} ({(next ? "next level" : "restart")}) never completed: state {game.Game.CurrentBaseState}";
                return report;
            }

            report.Reloads = i;
            if (i == report.BaselineAt || i == reloads || CensusAt.Contains(i))
            {
                report.Add(i, TakeCensus(game));
            }

            PlayAndSwap(game);
        }

        return report;
    }

    /// <summary>
    /// A restart or a next-level, stepped until the new level is loaded and the cover is gone. The old level is held
    /// only in here: a local of the loop that still pointed at it would keep its whole tree on the census's heap, for
    /// as long as the compiler happened to keep that stack slot alive. Not inlined, for the same reason.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool Reload(GameHarness game, bool next)
    {
        var before = LevelManager.Instance;
        if (next)
        {
            // A win moves the level on, so the next-levels walk through every level.
            game.Game.Win();
            game.Game.OpenNextLevel();
        }
        else
        {
            game.Game.RestartCurrentLevel();
        }

        for (var frame = 0; frame < 600; frame++)
        {
            game.Step();
            var now = LevelManager.Instance;
            if (now is { IsLive: true } && now != before && game.Game.CurrentBaseState == BaseGameState.StartMenu && !Covered(game))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts the game and swaps two tiles; the board it drags on is held only in here, as in <see cref="Reload"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PlayAndSwap(GameHarness game)
    {
        game.Game.StartGame();
        game.Step(20);
        if (game.Levels.CurrentLevel is not null)
        {
            // A swap in flight when the next reload comes leaves tweens and a collapse to clean up.
            game.Drag(game.Board(), (0, 0), (1, 0));
        }
    }

    private static bool Covered(GameHarness game)
    {
        var cover = game.Game.SceneLoader.sceneLoaderAnimation?.canvasGroup;
        return cover is not null && (cover.BlocksRaycasts || cover.Alpha > 0f);
    }

    /// <summary>Every figure that should come back to the same value after each reload of the same level.</summary>
    public static SortedDictionary<string, long> TakeCensus(GameHarness game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var census = new SortedDictionary<string, long>(StringComparer.Ordinal);
        var objects = 0L;
        var components = 0L;
        foreach (var root in game.Host.SceneManager.LoadedRoots())
        {
            Count(root, ref objects, ref components);
        }

        census["objects"] = objects;
        census["components"] = components;
        census["tweens"] = game.Host.Get<TweenEngine>().ActiveCount;
        census["routines"] = game.Host.Routines.Count;
        census["colliders 3D"] = game.Host.Find<PhysicsWorld>()?.Count ?? 0;
        census["colliders 2D"] = game.Host.Find<Physics2DWorld>()?.Count ?? 0;

        var owners = new List<(string Name, object Owner)>
        {
            ("host", game.Host),
            ("scene manager", game.Host.SceneManager),
            ("input", game.Host.Get<InputSystem>()),
        };
        foreach (var root in game.Host.SceneManager.PersistentScene.RootObjects)
        {
            foreach (var component in root.GetComponentsInChildren<Component>(true))
            {
                owners.Add(($"{component.GameObject.Name}/{component.GetType().Name}", component));
            }
        }

        foreach (var property in typeof(Tarn.Content.Data.ContentAssets).GetProperties())
        {
            AddAssets(owners, property.Name, property.GetValue(game.Assets), depth: 0);
        }

        foreach (var (name, owner) in owners)
        {
            AddSubscribers(census, name, owner, owner.GetType());
        }

        AddSubscribers(census, "Log", null, typeof(Log));
        AddSubscribers(census, "Currency", null, typeof(Currency));

        // The log's buffer of recent lines is capped by design (its array keeps its largest size); it is not the game's.
        Log.ClearRecent();

        // A proof of the level running on its worker holds its search until it ends (a torn-down level's is
        // cancelled): the census counts what stays, so it waits for them.
        // The wait is long because a loaded machine (the other test projects run beside this one) slows the
        // workers; a search that never ends still fails the soak.
        if (!SpinWait.SpinUntil(() => Tarn.Model.PuzzleSolver.Running == 0, TimeSpan.FromSeconds(120)))
        {
            throw new TimeoutException($"{Tarn.Model.PuzzleSolver.Running} solver searches were still running 120 s after the reload");
        }

        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        census["heap bytes"] = GC.GetTotalMemory(forceFullCollection: true);
        return census;
    }

    private static void Count(GameObject go, ref long objects, ref long components)
    {
        objects++;
        components += go.Components.Count;
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            Count(go.Transform.GetChild(i).GameObject, ref objects, ref components);
        }
    }

    /// <summary>Designer data assets live for the whole run: each one, and the assets in its lists, is an event owner.</summary>
    private static void AddAssets(List<(string, object)> owners, string name, object? value, int depth)
    {
        if (value is null || depth > 2 || value is string)
        {
            return;
        }

        if (value is DataAsset asset)
        {
            owners.Add(($"asset {name}", asset));
            foreach (var field in asset.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (field.FieldType != typeof(string) && typeof(IEnumerable).IsAssignableFrom(field.FieldType))
                {
                    AddAssets(owners, $"{name}.{field.Name}", field.GetValue(asset), depth + 1);
                }
            }
        }
        else if (value is IEnumerable items)
        {
            var i = 0;
            foreach (var item in items)
            {
                AddAssets(owners, $"{name}[{i++}]", item, depth + 1);
            }
        }
    }

    /// <summary>Subscribers of every field-like event of the type (and its bases): the length of the backing delegate.</summary>
    private static void AddSubscribers(SortedDictionary<string, long> census, string name, object? owner, Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var e in t.GetEvents(Fields))
            {
                var field = t.GetField(e.Name, Fields);
                if (field is null || !typeof(Delegate).IsAssignableFrom(field.FieldType) || (field.IsStatic != (owner is null)))
                {
                    continue;
                }

                // Owners of one name (the pooled effects) add up.
                var handlers = (Delegate?)field.GetValue(owner);
                var key = $"{name}.{e.Name}";
                census[key] = census.GetValueOrDefault(key) + (handlers?.GetInvocationList().Length ?? 0);
            }
        }
    }

    /// <summary>The census lines that differ between two censuses, heap aside.</summary>
    public static string Differences(SortedDictionary<string, long> a, SortedDictionary<string, long> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var text = new StringBuilder();
        foreach (var key in a.Keys.Union(b.Keys))
        {
            if (key == "heap bytes")
            {
                continue;
            }

            var x = a.GetValueOrDefault(key, -1);
            var y = b.GetValueOrDefault(key, -1);
            if (x != y)
            {
                text.Append(CultureInfo.InvariantCulture, $"{key}: {x} -> {y}\n");
            }
        }

        return text.ToString();
    }
}
