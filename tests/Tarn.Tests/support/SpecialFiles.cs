using System.Diagnostics;

namespace Tarn.Tests.Support;

/// <summary>
/// The special files hostile input is made of: named pipes (made by the system's mkfifo, started with an argument
/// list) and links to Linux devices, and a guard that keeps a call stuck on a pipe from hanging the test run.
/// </summary>
public static class SpecialFiles
{
    /// <summary>Whether named pipes and the Linux devices (/dev/zero, /dev/urandom) are there to test with.</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/dev/zero") && File.Exists("/dev/urandom");

    /// <summary>Makes the named pipe <paramref name="path"/>.</summary>
    public static string Fifo(string path)
    {
        var start = new ProcessStartInfo(File.Exists("/usr/bin/mkfifo") ? "/usr/bin/mkfifo" : "mkfifo") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mkfifo {path} failed with {process.ExitCode}");
        return path;
    }

    /// <summary>
    /// Runs <paramref name="action"/> and waits for it, but never forever: a call stuck opening one of the
    /// <paramref name="pipes"/> is set free by opening the other end, and the test fails saying so.
    /// </summary>
    public static T Unblocked<T>(Func<T> action, params string[] pipes)
    {
        var task = Task.Run(action);
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            foreach (var pipe in pipes)
            {
                // Read and write at once: Linux opens a pipe so without waiting, and that lets the stuck side go.
                using var other = new FileStream(pipe, FileMode.Open, FileAccess.ReadWrite);
            }

            task.Wait(TimeSpan.FromSeconds(30));
            Assert.Fail("The call waited on a named pipe instead of refusing it");
        }

        return task.Result;
    }
}
