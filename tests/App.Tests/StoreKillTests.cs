using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Engine.Random;
using Engine.Storage;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The real game killed (SIGKILL) at random moments of its start, its shopping, its play, its saving at a win and its
/// quit, then started again on the same data folder, over and over. Each run plays the level the progress is at with
/// an input script recorded from that level's moves, so wins (and their writes) keep happening; half the runs first
/// buy a look in the shop, the store being set up before the run so that the look is for sale and affordable. Before
/// each killed run the same run is made unkilled on a copy of the folder: after the kill, every key must hold either
/// its value before the run or its value after the whole run (a run that buys may also leave the money after the
/// price and before the reward), and the progress must add up: both level numbers tell
/// the same level, and the money is the money before, plus 25 for each level won, less the price of each look bought
/// (no look for free, no reward lost, no price paid for nothing).
/// </summary>
/// <remarks>
/// TARN_KILL_RUNS sets the number of killed runs (20 by default, for the test run; `TARN_KILL_RUNS=200 dotnet test
/// tests/App.Tests --filter StoreKill` is the long run, about 35 s on 8 cores); TARN_KILL_SEED repeats the kill
/// moments of an earlier failure (the seed is in every failure message).
/// </remarks>
[Collection(InProcessCollection.Name)]
public class StoreKillTests(ITestOutputHelper output)
{
    private const int MaxLanes = 8;
    private const int Levels = 10;
    private const int Reward = 25;
    private const double StartMoney = 10.0;
    private const string Frames = "1300";
    private const string MoneyKey = "CurrencyKeyMoney";

    // A best score never stored reads as 0, and the start of a game stores it so before the win scores.
    private const string MaxScoreKey = "MaxScoreKey";
    private const string SelectedKey = "CurrentSelected_" + SolutionScripts.ShopName;

    // The shop's looks after the free one, as the content sells them.
    private static readonly (string Name, double Cost)[] _looks = [("Ocean", 100), ("Forest", 250), ("Royal", 500)];

    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("TARN_KILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 20;

    private static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("TARN_KILL_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
        ? s
        : (ulong)Stopwatch.GetTimestamp();

    /// <summary>What the lanes saw: counts by what the kill left, and the moments of the kills.</summary>
    private sealed class Tally
    {
        public int Killed { get; set; }
        public int Finished { get; set; }
        public int Wins { get; set; }
        public int Purchases { get; set; }
        public int KeptWin { get; set; }
        public int KeptPurchase { get; set; }
        public int Old { get; set; }
        public int New { get; set; }
        public int Mixed { get; set; }
        public List<double> KillMs { get; } = new();
    }

    [Fact]
    public void KilledAtAnyMomentTheGameAlwaysRestartsFromAConsistentProgress()
    {
        var seed = Seed;
        using var folder = new TempDir();
        var scripts = new Scripts(folder);
        var lanes = Math.Min(MaxLanes, Runs);
        var tallies = new Tally[lanes];
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var runs = (Runs / lanes) + (lane < Runs % lanes ? 1 : 0);
            tallies[lane] = RunLane(seed + (ulong)lane, runs, scripts, $"seed {seed}, lane {lane}");
        });

        int Sum(Func<Tally, int> of) => tallies.Sum(of);
        var kills = tallies.SelectMany(t => t.KillMs).Order().ToList();
        output.WriteLine(
            $"{Sum(t => t.Killed) + Sum(t => t.Finished)} runs (seed {seed}): {Sum(t => t.Killed)} killed, between {kills.FirstOrDefault():0} and {kills.LastOrDefault():0} ms after the start; "
            + $"the unkilled copies won {Sum(t => t.Wins)} levels and bought {Sum(t => t.Purchases)} looks; the kills left {Sum(t => t.KeptWin)} of those wins and {Sum(t => t.KeptPurchase)} of those purchases saved; "
            + $"the progress as it was {Sum(t => t.Old)} times, as the whole run would {Sum(t => t.New)} times, part old, part new {Sum(t => t.Mixed)} times; "
            + $"{scripts.Count} scripts recorded in {scripts.Recording.TotalSeconds:0.0} s");
        Assert.True(Sum(t => t.Killed) >= Runs / 2, $"only {Sum(t => t.Killed)} of {Runs} runs were killed before they ended (seed {seed})");
        Assert.True(Sum(t => t.Wins) > 0, "no run won its level: the kills never met a win");
        Assert.True(Sum(t => t.Purchases) > 0, "no run bought a look: the kills never met a purchase");
    }

    private static Tally RunLane(ulong seed, int runs, Scripts scripts, string context)
    {
        var random = new RandomSource(seed);
        var tally = new Tally();
        using var dir = new TempDir();
        for (var run = 0; run < runs; run++)
        {
            var buy = random.Value < 0.5f ? 1 + random.Range(0, _looks.Length) : 0;
            if (buy > 0)
            {
                PutUpForSale(dir.Path, buy);
            }

            var before = StoreSnapshot.Read(dir.Path, context);
            var level = before.Int("CurrentLevel") ?? 1;
            string[] args = ["--headless", "--frames", Frames, "--script", scripts.Get(level, buy), "--data-dir"];
            var runContext = $"{context}, run {run} (level {level}{(buy > 0 ? ", buying " + _looks[buy - 1].Name : "")})";

            // The whole run, unkilled, on a copy: what every key is once the run is over, and how long it takes.
            var (after, duration) = Reference(dir.Path, args, runContext);
            AssertAddsUp(before, after, runContext + " (unkilled)");
            var won = Continues(after) > Continues(before);
            var bought = buy > 0 && Owns(after, buy);
            tally.Wins += won ? 1 : 0;
            tally.Purchases += bought ? 1 : 0;
            Assert.True(buy == 0 || bought, $"{runContext}: the unkilled run did not buy the look");

            // Half the kills anywhere in the run, half in its last part, where the win and the quit write.
            var share = random.Value < 0.5f ? random.Value : 0.7f + (0.35f * random.Value);
            var delay = TimeSpan.FromMilliseconds(duration.TotalMilliseconds * share);
            using (var game = Tarn.Launch([.. args, dir.Path]))
            {
                var clock = Stopwatch.StartNew();
                if (game.WaitForExit(delay))
                {
                    tally.Finished++;
                }
                else
                {
                    game.Kill();
                    game.WaitForExit();
                    tally.Killed++;
                    tally.KillMs.Add(clock.Elapsed.TotalMilliseconds);
                }
            }

            var killedContext = $"{runContext}, stopped after {delay.TotalMilliseconds:0} ms";
            var found = StoreSnapshot.Read(dir.Path, killedContext);
            // A run that buys changes the money twice (the price, then the reward), and on a first start stores the
            // first look as the chosen one before the bought one: those two keys are the ledger's to check.
            switch (OldOrNew(before, after, found, buy > 0 ? [MoneyKey, SelectedKey] : [], killedContext))
            {
                case < 0: tally.Old++; break;
                case > 0: tally.New++; break;
                default: tally.Mixed++; break;
            }

            AssertAddsUp(before, found, killedContext);
            tally.KeptWin += won && Continues(found) > Continues(before) ? 1 : 0;
            tally.KeptPurchase += bought && Owns(found, buy) ? 1 : 0;
        }

        // A last start on the folder, left to finish: the game itself reads what the kills left, and no kill left a
        // lock behind that keeps it out.
        var last = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(last.ExitCode == 0, $"{context}: the start after the kills failed with {last.ExitCode}: {last.Error}");
        var log = File.ReadAllText(dir[StorePaths.LogFileName]);
        Assert.DoesNotContain("unreadable", log, StringComparison.Ordinal);
        return tally;
    }

    /// <summary>Makes look <paramref name="buy"/> one to buy: not owned, not the chosen one, and the money enough for it.</summary>
    private static void PutUpForSale(string dataDir, int buy)
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, StorePaths.StoreFileName));
        using var batch = store.BeginBatch();
        store.DeleteKey(OwnedKey(buy));
        if (store.GetInt(SelectedKey) == buy)
        {
            store.SetInt(SelectedKey, 0);
        }

        var money = store.TryGetString(MoneyKey, out var text) ? double.Parse(text, CultureInfo.InvariantCulture) : StartMoney;
        if (money < _looks[buy - 1].Cost)
        {
            store.SetString(MoneyKey, (money + _looks[buy - 1].Cost).ToString("R", CultureInfo.InvariantCulture));
        }
    }

    private static (StoreSnapshot After, TimeSpan Duration) Reference(string dataDir, string[] args, string context)
    {
        using var copy = new TempDir();
        foreach (var file in Directory.GetFiles(dataDir, StorePaths.StoreFileName + "*"))
        {
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }

        var clock = Stopwatch.StartNew();
        var result = Tarn.Run([.. args, copy.Path]);
        var duration = clock.Elapsed;
        Assert.True(result.ExitCode == 0, $"{context}: the unkilled run failed with {result.ExitCode}: {result.Error}");
        return (StoreSnapshot.Read(copy.Path, context + " (unkilled)"), duration);
    }

    /// <summary>Every key (but <paramref name="unchecked"/>) as it was or as the whole run left it: below 0 all old, above 0 all new, 0 a mix.</summary>
    private static int OldOrNew(StoreSnapshot old, StoreSnapshot @new, StoreSnapshot found, string[] @unchecked, string context)
    {
        var (asOld, asNew, changed) = (0, 0, 0);
        foreach (var key in old.Keys.Union(@new.Keys).Union(found.Keys).Except(@unchecked))
        {
            var value = found[key];
            Assert.True(
                value == old[key] || value == @new[key] || (key == MaxScoreKey && old[key] is null && value == "int 0"),
                $"{context}: {key} is '{value ?? "missing"}', neither its old '{old[key] ?? "missing"}' nor its new '{@new[key] ?? "missing"}'");
            if (old[key] != @new[key])
            {
                changed++;
                asOld += value == old[key] ? 1 : 0;
                asNew += value == @new[key] ? 1 : 0;
            }
        }

        return asOld == changed ? -1 : asNew == changed ? 1 : 0;
    }

    /// <summary>The progress a start reads must be one the game could have reached: the numbers agree and the money adds up.</summary>
    private static void AssertAddsUp(StoreSnapshot before, StoreSnapshot found, string context)
    {
        Assert.True(
            (found["CurrentLevel"] is null) == (found["CurrentLevelContinues"] is null),
            $"{context}: one level number is stored without the other: {found}");
        var shown = Continues(found);
        var level = found.Int("CurrentLevel") ?? 1;
        Assert.True(shown >= 1 && level == ((shown - 1) % Levels) + 1, $"{context}: the level numbers disagree, CurrentLevel {level} and CurrentLevelContinues {shown}");

        // Each level won has its stars with its level numbers, and the experience of its three stars (the recorded
        // lines are the least moves): 10 a star, the player's level L having taken 10 × (1 + ... + L-1).
        for (var n = 1; n <= Levels; n++)
        {
            Assert.True(
                (found.Int($"LevelStars{n}") is >= 1) == (n < shown),
                $"{context}: level {n} has {found.Int($"LevelStars{n}")?.ToString(CultureInfo.InvariantCulture) ?? "no"} stars where {shown - 1} levels are won ({found})");
        }

        var levelBests = Enumerable.Range(1, Levels).Select(n => found.Int($"LevelBest{n}") ?? 0).Max();
        Assert.True((found.Int(MaxScoreKey) ?? 0) >= levelBests, $"{context}: the best score is below a level's best ({found})");

        var player = found.Int("CurrentLevelKey") ?? 1;
        var xp = (5 * player * (player - 1)) + (found.Int("CurrentXpKey") ?? 0);
        Assert.True(xp == 30 * (shown - 1), $"{context}: {xp} experience where {shown - 1} levels are won at three stars ({found})");

        var wins = shown - Continues(before);
        var spent = Enumerable.Range(1, _looks.Length).Where(i => Owns(found, i) && !Owns(before, i)).Sum(i => _looks[i - 1].Cost);
        var expected = Money(before) + (Reward * wins) - spent;
        Assert.True(
            Money(found) == expected,
            $"{context}: the money is {Money(found)}, but {Money(before)} before, {wins} levels won and {spent} spent on looks make {expected} ({found})");
    }

    private static int Continues(StoreSnapshot s) => s.Int("CurrentLevelContinues") ?? 1;

    private static double Money(StoreSnapshot s) => s.Text(MoneyKey) is { } text ? double.Parse(text, CultureInfo.InvariantCulture) : StartMoney;

    private static bool Owns(StoreSnapshot s, int look) => s.Int(OwnedKey(look)) == 1;

    private static string OwnedKey(int look) => _looks[look - 1].Name + SolutionScripts.ShopName + "ShopKey";

    /// <summary>The scripts, recorded when first wanted: the recording runs the game in this process, one at a time.</summary>
    private sealed class Scripts(TempDir folder)
    {
        private readonly ConcurrentDictionary<(int Level, int Buy), Lazy<string>> _scripts = new();
        private readonly object _recording = new();
        private readonly Stopwatch _clock = new();

        public int Count => _scripts.Count;

        public TimeSpan Recording => _clock.Elapsed;

        public string Get(int level, int buy) => _scripts.GetOrAdd((level, buy), key => new Lazy<string>(() =>
        {
            lock (_recording)
            {
                _clock.Start();
                try
                {
                    return SolutionScripts.Record(key.Level, folder[$"level{key.Level:00}-buy{key.Buy}.script"], key.Buy);
                }
                finally
                {
                    _clock.Stop();
                }
            }
        })).Value;
    }
}
