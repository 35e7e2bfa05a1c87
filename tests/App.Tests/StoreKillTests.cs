using System.Diagnostics;
using System.Globalization;
using Engine.Random;
using Xunit.Abstractions;

namespace App.Tests;

/// <summary>
/// The real game killed (SIGKILL) at random moments of its start, its play, its saving at a win and its quit,
/// then started again on the same data folder, over and over. Each run plays the level the progress is at with
/// an input script recorded from that level's moves, so wins (and their writes) keep happening. Before each
/// killed run the same run is made unkilled on a copy of the folder: after the kill, every key must hold either
/// its value before the run or its value after the whole run, never anything else.
/// </summary>
/// <remarks>
/// TARN_KILL_RUNS sets the number of killed runs (100 by default, about 15 s on 8 cores); TARN_KILL_SEED repeats
/// the kill moments of an earlier failure (the seed is in every failure message).
/// </remarks>
[Collection(InProcessCollection.Name)]
public class StoreKillTests(ITestOutputHelper output)
{
    private const int Lanes = 8;
    private const int Levels = 10;
    private const string Frames = "1200";

    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("TARN_KILL_RUNS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 100;

    private static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("TARN_KILL_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out var s)
        ? s
        : (ulong)Stopwatch.GetTimestamp();

    private sealed record LaneResult(int Killed, int Finished, int Advances, List<double> KillMs, int[] Outcomes);

    /// <summary>What a killed run left: nothing of the run yet, all of it, or a mix of old and new keys (killed mid-save).</summary>
    private enum Outcome
    {
        Old,
        New,
        Mixed,
    }

    [Fact]
    public void KilledAtAnyMomentTheGameAlwaysRestartsFromItsOldOrItsNewProgress()
    {
        var seed = Seed;
        using var solutions = new TempDir();
        var scripts = Enumerable.Range(1, Levels).Select(level => SolutionScripts.Record(level, solutions[$"level{level:00}.script"])).ToArray();
        var results = new LaneResult[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var runs = (Runs / Lanes) + (lane < Runs % Lanes ? 1 : 0);
            results[lane] = RunLane(seed + (ulong)lane, runs, scripts, $"seed {seed}, lane {lane}");
        });

        var killed = results.Sum(r => r.Killed);
        var advances = results.Sum(r => r.Advances);
        var kills = results.SelectMany(r => r.KillMs).Order().ToList();
        var outcomes = new int[3];
        foreach (var r in results)
        {
            for (var i = 0; i < 3; i++)
            {
                outcomes[i] += r.Outcomes[i];
            }
        }

        output.WriteLine(
            $"{killed + results.Sum(r => r.Finished)} runs (seed {seed}): {killed} killed, between {kills.FirstOrDefault():0} and {kills.LastOrDefault():0} ms after the start; "
            + $"the unkilled copies won {advances} levels; the killed runs left the progress as it was {outcomes[(int)Outcome.Old]} times, "
            + $"as the whole run would {outcomes[(int)Outcome.New]} times, and part old, part new (killed between two saves) {outcomes[(int)Outcome.Mixed]} times");
        Assert.True(killed >= Runs / 2, $"only {killed} of {Runs} runs were killed before they ended (seed {seed})");
        Assert.True(advances > 0, "no run won its level: the kills never met a save");
    }

    private static LaneResult RunLane(ulong seed, int runs, string[] scripts, string context)
    {
        var random = new RandomSource(seed);
        using var dir = new TempDir();
        var (killed, finished, advances) = (0, 0, 0);
        var killMs = new List<double>();
        var outcomes = new int[3];
        var before = StoreSnapshot.Read(dir.Path, context);
        for (var run = 0; run < runs; run++)
        {
            var level = before.Int("CurrentLevel") ?? 1;
            string[] args = ["--headless", "--frames", Frames, "--script", scripts[level - 1], "--data-dir"];

            // The whole run, unkilled, on a copy: what every key is once the run is over, and how long it takes.
            var (after, duration) = Reference(dir.Path, args, $"{context}, run {run}");
            if (after.Int("CurrentLevel") != before.Int("CurrentLevel"))
            {
                advances++;
            }

            // Half the kills anywhere in the run, half in its last part, where the win and the quit write.
            var share = random.Value < 0.5f ? random.Value : 0.7f + (0.35f * random.Value);
            var delay = TimeSpan.FromMilliseconds(duration.TotalMilliseconds * share);
            using (var game = Tarn.Launch([.. args, dir.Path]))
            {
                var clock = Stopwatch.StartNew();
                if (game.WaitForExit(delay))
                {
                    finished++;
                }
                else
                {
                    game.Kill();
                    game.WaitForExit();
                    killed++;
                    killMs.Add(clock.Elapsed.TotalMilliseconds);
                }
            }

            var found = StoreSnapshot.Read(dir.Path, $"{context}, run {run} (level {level}, stopped after {delay.TotalMilliseconds:0} ms)");
            outcomes[(int)AssertOldOrNew(before, after, found, $"{context}, run {run} (level {level}, killed after {delay.TotalMilliseconds:0} ms)")]++;
            before = found;
        }

        // A last start on the folder, left to finish: the game itself reads what the kills left.
        var last = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(last.ExitCode == 0, $"{context}: the start after the kills failed with {last.ExitCode}: {last.Error}");
        var log = File.ReadAllText(dir[Engine.Storage.StorePaths.LogFileName]);
        Assert.DoesNotContain("unreadable", log, StringComparison.Ordinal);
        return new LaneResult(killed, finished, advances, killMs, outcomes);
    }

    private static (StoreSnapshot After, TimeSpan Duration) Reference(string dataDir, string[] args, string context)
    {
        using var copy = new TempDir();
        foreach (var file in Directory.GetFiles(dataDir, Engine.Storage.StorePaths.StoreFileName + "*"))
        {
            File.Copy(file, Path.Combine(copy.Path, Path.GetFileName(file)));
        }

        var clock = Stopwatch.StartNew();
        var result = Tarn.Run([.. args, copy.Path]);
        var duration = clock.Elapsed;
        Assert.True(result.ExitCode == 0, $"{context}: the unkilled run failed with {result.ExitCode}: {result.Error}");
        return (StoreSnapshot.Read(copy.Path, context + " (unkilled)"), duration);
    }

    private static Outcome AssertOldOrNew(StoreSnapshot old, StoreSnapshot @new, StoreSnapshot found, string context)
    {
        var (asOld, asNew, changed) = (0, 0, 0);
        foreach (var key in old.Keys.Union(@new.Keys).Union(found.Keys))
        {
            var value = found[key];
            Assert.True(
                value == old[key] || value == @new[key],
                $"{context}: {key} is '{value ?? "missing"}', neither its old '{old[key] ?? "missing"}' nor its new '{@new[key] ?? "missing"}'");
            if (old[key] != @new[key])
            {
                changed++;
                asOld += value == old[key] ? 1 : 0;
                asNew += value == @new[key] ? 1 : 0;
            }
        }

        // What the game needs to start at all: a level it has, a running number, an amount of money.
        if (found["CurrentLevel"] is not null)
        {
            Assert.InRange(found.Int("CurrentLevel") ?? -1, 1, Levels);
        }

        if (found["CurrentLevelContinues"] is not null)
        {
            Assert.True(found.Int("CurrentLevelContinues") >= 1, $"{context}: CurrentLevelContinues is {found["CurrentLevelContinues"]}");
        }

        if (found["CurrencyKeyMoney"] is not null)
        {
            var text = found.Text("CurrencyKeyMoney");
            Assert.True(
                double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var money) && double.IsFinite(money) && money >= 0,
                $"{context}: CurrencyKeyMoney is {found["CurrencyKeyMoney"]}");
        }

        return asOld == changed ? Outcome.Old : asNew == changed ? Outcome.New : Outcome.Mixed;
    }
}
