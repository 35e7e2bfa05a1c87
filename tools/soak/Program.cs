/*
 * Turns command-line options into a monkey soak, a reload soak or both, and their outcome into an
 * exit code. Main parses and checks the options before any soak starts, then calls Monkey and
 * Reloads in that order. Each prints its own progress and verdict and returns true when it found
 * no failure. The two pass no state to each other, so a failure in the first doesn't keep the
 * second from running.
 */
using System.Diagnostics;
using System.Globalization;
using Tarn.Tests.Hardening;

namespace Tarn.Soak;

/// <summary>
/// The long soaks from the command line: the monkey over every level (500,000 frames unless told otherwise), then
/// 1,000 restarts and next-levels in a row. Exit code 0 when no rule broke, 1 when one did, 2 for a bad option.
/// </summary>
public static class Program
{
    private const string Usage = """
        tarn-soak [options]
          --frames N     monkey frames, shared out over the levels (default 500000)
          --seed N       the monkey's seed (default 1); a failure prints the seed, level and frame to replay it
          --levels LIST  levels to play, e.g. 9 or 1,5,10 (default all of them)
          --reloads N    restarts and next-levels in a row (default 1000)
          --only KIND    run only the monkey or only the reload soak (monkey | reload)
        """;

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        long frames = 500_000;
        ulong seed = 1;
        var levels = Enumerable.Range(1, MonkeySoak.LevelCount).ToList();
        var reloads = 1000;
        string? only = null;
        try
        {
            // A value is read with args[++i], which also steps past it. An option left without its
            // value at the end of the line runs off the array, and the catch below turns that into
            // a usage error.
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--frames":
                        frames = long.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--seed":
                        seed = ulong.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--levels":
                        // An empty entry, as in "1,,5", fails to parse. A level listed twice is
                        // kept and played twice, each time with its own share of the frames.
                        levels = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
                        break;
                    case "--reloads":
                        reloads = int.Parse(args[++i], CultureInfo.InvariantCulture);
                        break;
                    case "--only":
                        only = args[++i] is "monkey" or "reload" ? args[i] : throw new FormatException($"--only takes monkey or reload, not '{args[i]}'");
                        break;
                    // Takes effect as soon as it is reached: options after it are not read, but a
                    // bad one before it still gives exit code 2.
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    default:
                        throw new FormatException($"unknown option '{args[i]}'");
                }
            }

            var count = MonkeySoak.LevelCount;
            // The limits hold whichever soak is chosen, so a low --reloads is refused even with
            // --only monkey. The minimum grows with the level count: 10 levels would need at least
            // 120 reloads.
            if (frames < 0 || reloads < 100 + (2 * count) || levels.Count == 0 || levels.Exists(l => l < 1 || l > count))
            {
                throw new FormatException($"frames must be 0 or more, reloads at least {100 + (2 * count)}, levels from 1 to {count}");
            }
        }
        catch (Exception ex) when (ex is FormatException or OverflowException or IndexOutOfRangeException)
        {
            Console.Error.WriteLine($"tarn-soak: {ex.Message}\n{Usage}");
            return 2;
        }

        // The &= keeps an earlier false, so a reload soak that passes cannot hide a failed monkey
        // run.
        var ok = true;
        if (only is null or "monkey")
        {
            ok &= Monkey(frames, seed, levels);
        }

        if (only is null or "reload")
        {
            ok &= Reloads(reloads);
        }

        return ok ? 0 : 1;
    }

    private static bool Monkey(long frames, ulong seed, List<int> levels)
    {
        Console.WriteLine($"monkey: seed {seed}, {frames} frames over levels {string.Join(',', levels)}");
        var soak = new MonkeySoak(seed);
        var total = new MonkeyReport { Seed = seed };
        var clock = Stopwatch.StartNew();
        // The first levels take one extra frame each until the remainder is used up, so the shares
        // add up to exactly the frames asked for: 500,000 over 3 levels gives 166,667, 166,667 and
        // 166,666. With fewer frames than levels, the last ones get 0.
        for (var i = 0; i < levels.Count; i++)
        {
            // Each level is its own run, seeded from the seed and the level: the same as the test suite's Run.
            var share = (frames / levels.Count) + (i < frames % levels.Count ? 1 : 0);
            var lap = clock.Elapsed;
            var report = soak.Run(share, new[] { levels[i] });
            // The stopwatch runs over all the levels, so one level's time is the difference from
            // the reading taken just before it.
            var seconds = (clock.Elapsed - lap).TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  level {levels[i],2}: {report.Frames} frames in {seconds:0.0} s ({report.Frames / Math.Max(seconds, 1e-9):0} frames/s), {report.Loads} loads, {report.Games} games, {report.Wins} wins, {report.Losses} losses"));
            total.Frames += report.Frames;
            total.Loads += report.Loads;
            total.Games += report.Games;
            total.Wins += report.Wins;
            total.Losses += report.Losses;
            // The first failure ends the loop and the levels after it are not played. The counts
            // of the failing level are already in the total by then.
            if (report.Failure is not null)
            {
                total.Failure = report.Failure;
                break;
            }
        }

        var elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"monkey: {total.Frames} frames in {elapsed:0.0} s, {total.Frames / Math.Max(elapsed, 1e-9):0} frames/s"));
        Console.WriteLine("monkey: " + total);
        return total.Failure is null;
    }

    private static bool Reloads(int reloads)
    {
        Console.WriteLine($"reloads: {reloads} restarts and next-levels in a row");
        var clock = Stopwatch.StartNew();
        var checkpoints = new List<int> { 10, 100 };
        // Adds each further hundred strictly below the reload count: 1,000 reloads give 10, 100,
        // 200 and so on up to 900, while 150 give just 10 and 100.
        for (var n = 200; n < reloads; n += 100)
        {
            checkpoints.Add(n);
        }

        var report = new ReloadSoak { CensusAt = checkpoints }.Run(reloads);
        // Printed before any verdict, so the report is there to read for a failed run too.
        Console.Write(report);
        if (report.Failure is not null)
        {
            Console.WriteLine("reloads: FAILED: " + report.Failure);
            return false;
        }

        var differences = report.Differences();
        var growth = report.HeapGrowth();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"reloads: {reloads} in {clock.Elapsed.TotalSeconds:0.0} s"));
        if (differences.Length > 0)
        {
            Console.WriteLine($"reloads: FAILED: the census changed between the {report.BaselineAt}th and the last reload:\n" + differences);
            return false;
        }

        // Growth is a fraction, so 0.01 is 1 %. The absolute value makes a heap that shrank that
        // much fail as well.
        if (Math.Abs(growth) >= 0.01)
        {
            Console.WriteLine("reloads: FAILED: the heap changed by 1 % or more");
            return false;
        }

        Console.WriteLine("reloads: objects, subscribers, tweens, routines and colliders came back to the same count");
        return true;
    }
}
