using System.Diagnostics;
using System.Reflection;

namespace App.Tests;

/// <summary>Runs the built <c>tarn</c> executable (under Xvfb for window runs) and collects what it printed.</summary>
public static class Tarn
{
    public const string SkipWindowTestsVariable = "TARN_SKIP_WINDOW_TESTS";

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The app's built <c>tarn.dll</c>, of the same configuration as these tests.</summary>
    public static string DllPath
    {
        get
        {
            var configuration = typeof(Tarn).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "Configuration").Value;
            var path = Path.Combine(RepoRoot, "app", "bin", configuration!, "net10.0", "tarn.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException($"The app is not built: {path} is missing", path);
        }
    }

    /// <summary>The showcase's built <c>tarn-showcase.dll</c> (the demo, benchmark and shapes scenes), of the same configuration.</summary>
    public static string ShowcaseDllPath
    {
        get
        {
            var configuration = typeof(Tarn).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().First(a => a.Key == "Configuration").Value;
            var path = Path.Combine(RepoRoot, "showcase", "bin", configuration!, "net10.0", "tarn-showcase.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException($"The showcase is not built: {path} is missing", path);
        }
    }

    /// <summary>The repository's folder (the one holding Tarn.slnx).</summary>
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarn.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException($"No Tarn.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>How many levels the game has: one for each level file of the repository.</summary>
    public static int LevelCount => Directory.GetFiles(Path.Combine(RepoRoot, "content", "levels"), "level*.json").Length;

    /// <summary>The repository's level solutions, levelNN.moves, as <c>--play-through</c> reads them.</summary>
    public static string SolutionsFolder => Path.Combine(RepoRoot, "content", "levels", "solutions");

    /// <summary>
    /// Starts the game without waiting for it, for a test that kills it. What it prints is read and dropped, so it
    /// never stalls on a full pipe; the log file in its data folder keeps the lines.
    /// </summary>
    public static Process Launch(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Starts the game in a window on a virtual display without waiting for it, as <see cref="Launch"/> does: the
    /// process returned is xvfb-run's; <see cref="ChildNamed"/> finds the game under it.
    /// </summary>
    public static Process LaunchInWindow(params string[] args)
    {
        var start = new ProcessStartInfo(XvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[.. XvfbArgs, "dotnet", DllPath, .. args])
        {
            start.ArgumentList.Add(a);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The id of the child of <paramref name="parent"/> whose program is <paramref name="name"/>, read from /proc; null when there is none.</summary>
    public static int? ChildNamed(Process parent, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out var pid))
            {
                continue;
            }

            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue;
            }

            // "pid (comm) state ppid ...": the program's name may hold spaces, so read after its closing bracket.
            var open = stat.IndexOf('(', StringComparison.Ordinal);
            var close = stat.LastIndexOf(')');
            var rest = stat[(close + 2)..].Split(' ');
            if (stat[(open + 1)..close] == name && int.Parse(rest[1], System.Globalization.CultureInfo.InvariantCulture) == parent.Id)
            {
                return pid;
            }
        }

        return null;
    }

    /// <summary>Sends the signal <paramref name="name"/> (TERM, INT, KILL) to the process <paramref name="pid"/>, as kill(1) does.</summary>
    public static void Signal(int pid, string name)
    {
        var result = Start("kill", ["-s", name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(30));
        Assert.True(result.ExitCode == 0, $"kill -s {name} {pid} failed: {result.Error}");
    }

    /// <summary>Waits for a line in the game's log, without a limit on its pace: only a hang fails, after a long wait.</summary>
    public static async Task WaitForLog(string dataDir, string line)
    {
        var clock = Stopwatch.StartNew();
        var log = Path.Combine(dataDir, Engine.Storage.StorePaths.LogFileName);
        while (!(File.Exists(log) && ReadShared(log).Contains(line, StringComparison.Ordinal)))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromMinutes(1), $"the game never logged '{line}'");
            await Task.Delay(20);
        }
    }

    /// <summary>The whole text of a file the game may still be writing.</summary>
    public static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Whether window tests are switched off on purpose (a machine without a display server).</summary>
    public static bool WindowTestsSkipped => Environment.GetEnvironmentVariable(SkipWindowTestsVariable) == "1";

    // The virtual display every window run gets: larger than the largest window a test asks for.
    private const string VirtualScreen = "-screen 0 1280x1024x24";

    // Each window run names its own X authority file in one folder of the test run's. Left to make its own,
    // xvfb-run removes that folder on its way out, and now and then the removal failed and xvfb-run exited with 5
    // whatever the game had returned (~1 run in 6 of a play-through stopped at frame 60; never with a file given).
    private static readonly Lazy<string> AuthorityFolder = new(() =>
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarn-tests-xauth-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        return folder;
    });

    /// <summary>xvfb-run's arguments before the program it runs: a free display, the virtual screen, an authority file.</summary>
    private static string[] XvfbArgs => ["-a", "-f", Path.Combine(AuthorityFolder.Value, Guid.NewGuid().ToString("N")), "-s", VirtualScreen];

    public static Result Run(params string[] args) => Start("dotnet", [DllPath, .. args]);

    /// <summary>Runs the game in a window on a virtual display; fails clearly when Xvfb is not installed.</summary>
    public static Result RunInWindow(params string[] args) => RunInWindowFrom(DllPath, args);

    /// <summary>As <see cref="RunInWindow(string[])"/>, for a run that needs longer than the usual 3 minutes.</summary>
    public static Result RunInWindow(TimeSpan limit, params string[] args) => InWindow(DllPath, args, limit);

    public static Result RunShowcase(params string[] args) => Start("dotnet", [ShowcaseDllPath, .. args]);

    /// <summary>Runs the showcase in a window on a virtual display, as <see cref="RunInWindow"/> runs the game.</summary>
    public static Result RunShowcaseInWindow(params string[] args) => RunInWindowFrom(ShowcaseDllPath, args);

    /// <summary>Runs the game built at <paramref name="dllPath"/> (a copy of the build, say) in a window on a virtual display.</summary>
    public static Result RunInWindowFrom(string dllPath, params string[] args) => InWindow(dllPath, args, null);

    private static Result InWindow(string dllPath, string[] args, TimeSpan? limit) => Start(XvfbRun, [.. XvfbArgs, "dotnet", dllPath, .. args], limit);

    /// <summary>
    /// Runs the shell script <paramref name="script"/> on a virtual display (the game, and tools such as xprop that
    /// look at its window, share it), with <paramref name="args"/> as its $1, $2, ...
    /// </summary>
    public static Result RunScriptInWindow(string script, params string[] args) =>
        Start(XvfbRun, [.. XvfbArgs, "sh", "-c", script, "sh", .. args]);

    /// <summary>The full path of the program <paramref name="name"/> on PATH, or null when there is none.</summary>
    public static string? Find(string name) => FindOnPath(name);

    private static string XvfbRun => FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
        $"xvfb-run is not installed, so the window tests cannot run (apt-get install xvfb xauth), or set {SkipWindowTestsVariable}=1 to skip them");

    /// <summary>
    /// Runs <paramref name="file"/> with an argument list and waits for it, but never past <paramref name="limit"/>
    /// (3 minutes when not given): then it is killed and the result says so, exit code -1.
    /// </summary>
    public static Result Start(string file, string[] args, TimeSpan? limit = null)
    {
        var wait = limit ?? TimeSpan.FromMinutes(3);
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(wait))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return new Result(-1, output.Result, $"{file} {string.Join(' ', args)} was still running after {wait.TotalSeconds} s: {error.Result}");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
