using System.Diagnostics;

namespace Engine.Tests.Support;

/// <summary>
/// A fresh folder for one test's files, with the special files hostile input is made of: named pipes (made by the
/// system's mkfifo, started with an argument list) and links to devices. Removed with everything in it on dispose.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tarn-scratch-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Whether named pipes and the Linux devices (/dev/zero, /dev/urandom, /dev/full) are there to test with.</summary>
    public static bool HasSpecialFiles => OperatingSystem.IsLinux() && File.Exists("/dev/zero") && File.Exists("/dev/urandom") && File.Exists("/dev/full");

    /// <summary>Makes the named pipe <paramref name="name"/> and returns its path.</summary>
    public string Fifo(string name)
    {
        var path = this[name];
        var start = new ProcessStartInfo(File.Exists("/usr/bin/mkfifo") ? "/usr/bin/mkfifo" : "mkfifo") { UseShellExecute = false };
        start.ArgumentList.Add(path);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"mkfifo {path} failed with {process.ExitCode}");
        return path;
    }

    /// <summary>Makes the symbolic link <paramref name="name"/> to <paramref name="target"/> and returns its path.</summary>
    public string Link(string name, string target)
    {
        var path = this[name];
        File.CreateSymbolicLink(path, target);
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

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
