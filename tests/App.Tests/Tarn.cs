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

    /// <summary>Whether window tests are switched off on purpose (a machine without a display server).</summary>
    public static bool WindowTestsSkipped => Environment.GetEnvironmentVariable(SkipWindowTestsVariable) == "1";

    public static Result Run(params string[] args) => Start("dotnet", [DllPath, .. args]);

    /// <summary>Runs the game in a window on a virtual display; fails clearly when Xvfb is not installed.</summary>
    public static Result RunInWindow(params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run") ?? throw new InvalidOperationException(
            $"xvfb-run is not installed, so the window tests cannot run (apt-get install xvfb xauth), or set {SkipWindowTestsVariable}=1 to skip them");
        return Start(xvfb, ["-a", "-s", "-screen 0 1280x1024x24", "dotnet", DllPath, .. args]);
    }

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
