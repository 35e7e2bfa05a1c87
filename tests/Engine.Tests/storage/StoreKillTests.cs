using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Storage;
using Xunit.Abstractions;

namespace Engine.Tests.Storage;

/// <summary>
/// Kills a process in the middle of writing to the store, over and over, and checks that every
/// reopen finds a valid store holding every value the process saw committed, none of them torn,
/// and every batch whole.
/// </summary>
public sealed class StoreKillTests(ITestOutputHelper output) : IDisposable
{
    private const int Rounds = 40;
    private const int MaxDelayMs = 150;
    private const ulong Seed = 20240301;

    // The child sets these in this order, each to the same i, and then goes on with i + 1. Each round
    // restarts at the stored counter, so an iteration cut short is finished before the next begins.
    private static readonly string[] _keys = ["counter", "text", "pair_a", "pair_b"];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_store_killed_while_writing_keeps_every_committed_value()
    {
        var child = ChildDll();
        var path = _folder.File("progress.db");
        var random = Seed;
        var stored = _keys.ToDictionary(k => k, _ => 0);
        var committed = 0;
        var unreported = 0;
        var clock = Stopwatch.StartNew();

        for (var round = 0; round < Rounds; round++)
        {
            var delay = (int)(NextRandom(ref random) % MaxDelayMs);
            var reported = await RunAndKill(child, path, stored["counter"], delay, new Dictionary<string, int>(stored));
            committed += reported.Sum(r => r.Value - stored[r.Key]);

            using var store = SqliteKeyValueStore.Open(path);
            Assert.False(store.WasReset, $"round {round}: the store was set aside as {store.SetAsidePath}");
            stored = new Dictionary<string, int>
            {
                ["counter"] = store.GetInt("counter"),
                ["text"] = TextValue(store.GetString("text"), round),
                ["pair_a"] = store.GetInt("pair_a"),
                ["pair_b"] = store.GetInt("pair_b"),
            };

            // Nothing reported as committed is lost; at most the one set the child had no time to report is ahead.
            foreach (var key in _keys)
            {
                Assert.True(
                    stored[key] == reported[key] || stored[key] == reported[key] + 1,
                    $"round {round}: {key} is {stored[key]}, the child reported {reported[key]} committed");
                unreported += stored[key] - reported[key];
            }

            // Sets land in order, so the values read back are a prefix of the child's writes; the pair is one batch.
            var (c, t, a, b) = (stored["counter"], stored["text"], stored["pair_a"], stored["pair_b"]);
            Assert.True(c >= t && t >= a && b >= c - 1, $"round {round}: out of order counter={c} text={t} pair_a={a} pair_b={b}");
            Assert.True(a == b, $"round {round}: the batch was torn, pair_a={a} pair_b={b}");
        }

        clock.Stop();
        output.WriteLine($"{Rounds} kills in {clock.Elapsed.TotalSeconds:F1} s, {committed} committed sets reported, {unreported} committed but not yet reported at the kill");
        Assert.True(committed > Rounds * 4, "the child should have written something in most rounds");
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));
    }

    /// <summary>Runs the child until it has written for <paramref name="delayMs"/>, kills it, and returns the last value it reported per key.</summary>
    private static async Task<Dictionary<string, int>> RunAndKill(string child, string path, int start, int delayMs, Dictionary<string, int> reported)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(path);
        info.ArgumentList.Add(start.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + child);
        var errors = process.StandardError.ReadToEndAsync();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                if (line == "ready")
                {
                    ready.TrySetResult();
                    continue;
                }

                var parts = line.Split(' ');
                if (parts.Length != 2 || !reported.ContainsKey(parts[0]))
                {
                    ready.TrySetException(new InvalidOperationException("unexpected line from the child: " + line));
                    continue;
                }

                reported[parts[0]] = int.Parse(parts[1], CultureInfo.InvariantCulture);
            }

            ready.TrySetException(new InvalidOperationException("the child ended before it was ready"));
        });

        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
            await Task.Delay(delayMs);
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException)
        {
            process.Kill();
            throw new InvalidOperationException($"{ex.Message}; child stderr: {await errors}", ex);
        }

        process.Kill();
        await process.WaitForExitAsync();
        await reading;
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(128 + 9, process.ExitCode);
        }

        return reported;
    }

    /// <summary>The counter value the text was made from; a text that is not exactly such a text is torn.</summary>
    private static int TextValue(string text, int round)
    {
        if (text.Length == 0)
        {
            return 0;
        }

        var end = text.IndexOf(';', StringComparison.Ordinal);
        var i = end > 0 && int.TryParse(text.AsSpan(0, end), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed) ? parsed : -1;
        Assert.True(i >= 0 && text == TextFor(i), $"round {round}: torn text of length {text.Length}");
        return i;
    }

    // Must match the text StoreKillChild writes.
    private static string TextFor(int i)
    {
        var unit = i.ToString(CultureInfo.InvariantCulture) + ";";
        var text = new StringBuilder((10 * 1024) + unit.Length);
        while (text.Length < 10 * 1024)
        {
            text.Append(unit);
        }

        return text.ToString(0, 10 * 1024);
    }

    private static ulong NextRandom(ref ulong state)
    {
        // SplitMix64: a fixed seed gives the same kill times on every run.
        var z = state += 0x9E3779B97F4A7C15;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
        return z ^ (z >> 31);
    }

    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    /// <summary>
    /// The child is built beside this test project (Engine.Tests references it without its assembly):
    /// tests/StoreKillChild/bin/&lt;configuration&gt;/&lt;framework&gt;, matching this test's own output folder.
    /// </summary>
    private static string ChildDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent?.Name ?? "Debug";

        for (var root = output; root is not null; root = root.Parent)
        {
            var project = Path.Combine(root.FullName, "tests", "StoreKillChild");
            if (!File.Exists(Path.Combine(project, "StoreKillChild.csproj")))
            {
                continue;
            }

            var expected = Path.Combine(project, "bin", configuration, framework, "StoreKillChild.dll");
            if (File.Exists(expected))
            {
                return expected;
            }

            // Another output layout (artifacts folder, custom configuration): take the newest build.
            var found = new[] { Path.Combine(project, "bin"), Path.Combine(root.FullName, "artifacts") }
                .Where(Directory.Exists)
                .SelectMany(d => Directory.GetFiles(d, "StoreKillChild.dll", SearchOption.AllDirectories))
                .Where(f => File.Exists(Path.ChangeExtension(f, ".runtimeconfig.json")))
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .FirstOrDefault();
            return found ?? throw new FileNotFoundException($"StoreKillChild.dll is not built; expected {expected}");
        }

        throw new DirectoryNotFoundException("tests/StoreKillChild not found above " + output.FullName);
    }
}
