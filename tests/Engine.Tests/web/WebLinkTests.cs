/*
 * Checks which addresses WebLink passes to its launcher, and where ProcessLinkLauncher looks for
 * the program that opens them. The WebLink tests swap the static launcher for a Recorder that only
 * notes the address, so no browser starts; Dispose puts the previous one back. The launcher tests
 * build their own ProcessLinkLauncher and set up scratch folders holding fake openers. Outcomes
 * are read from return values and from the shared log, which the constructor empties.
 */
using Engine.Diagnostics;
using Engine.Tests.Support;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebLinkTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher from before
    /// the swap. xUnit makes a new instance for each test case, so the swap and its undoing
    /// surround each one.
    /// </summary>
    private readonly ILinkLauncher _previous = WebLink.Launcher;
    private readonly Recorder _recorder = new();

    public WebLinkTests()
    {
        Log.EchoToConsole = false;
        // The log is static and would still hold warnings from earlier tests, which would upset
        // the checks for exactly one warning or for none.
        Log.ClearRecent();
        WebLink.Launcher = _recorder;
    }

    public void Dispose() => WebLink.Launcher = _previous;

    private sealed class Recorder : ILinkLauncher
    {
        public List<string> Opened { get; } = new();

        public bool Launch(Uri address)
        {
            Opened.Add(address.AbsoluteUri);
            return true;
        }
    }

    [Theory]
    [InlineData("https://tarn.example.org/privacy", "https://tarn.example.org/privacy")]
    [InlineData("http://example.org", "http://example.org/")]
    [InlineData("HTTPS://Example.org/a?b=c&d=e#f", "https://example.org/a?b=c&d=e#f")]
    public void HttpAndHttpsAddressesAreHandedToTheLauncher(string url, string opened)
    {
        Assert.True(WebLink.Open(url));
        Assert.Equal(new[] { opened }, _recorder.Opened);
        Assert.False(Log.Any(LogLevel.Warning));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://x.org/ a")]
    [InlineData("https://x.org/\nrm -rf")]
    [InlineData("--help")]
    [InlineData("docs/index.html")]
    [InlineData("../privacy.html")]
    [InlineData("/etc/passwd")]
    [InlineData("ftp://example.org/file")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("http://")]
    [InlineData("")]
    public void EverythingElseIsRefusedWithOneWarningNamingIt(string url)
    {
        Assert.False(WebLink.Open(url));

        Assert.Empty(_recorder.Opened);
        var warning = Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning);
        Assert.Contains($"'{url.Replace("\n", "\\x0a", StringComparison.Ordinal)}'", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void ALauncherThatCannotStartWarnsOnceAndDoesNotThrow()
    {
        var launcher = new ProcessLinkLauncher("tarn-no-such-opener-program");

        Assert.False(launcher.Launch(new Uri("https://example.org/")));
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void TheOpenerIsRunByItsFullPathFromTheSystemFolders()
    {
        var program = new ProcessLinkLauncher().Program;

        // Program is null where no opener was found, and there is then no folder to compare.
        if (program is not null)
        {
            var folders = OperatingSystem.IsWindows() ? [Environment.GetFolderPath(Environment.SpecialFolder.System)]
                : OperatingSystem.IsMacOS() ? ["/usr/bin"]
                : ProcessLinkLauncher.UnixSystemFolders;
            Assert.Contains(Path.GetDirectoryName(program), folders);
        }
    }

    [Fact]
    public void AnOpenerInTheWorkingFolderOrOnThePathIsNeverRun()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var dir = new ScratchFolder();
        foreach (var name in new[] { "xdg-open", "open" })
        {
            // The script writes its arguments to a file named "opened" beside itself, so the
            // presence of that file later tells whether a planted opener ran.
            File.WriteAllText(dir[name], "#!/bin/sh\necho \"$@\" > \"$(dirname \"$0\")/opened\"\n");
            File.SetUnixFileMode(dir[name], UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        var folder = Directory.GetCurrentDirectory();
        var path = Environment.GetEnvironmentVariable("PATH");
        Directory.SetCurrentDirectory(dir.Path);
        // Putting the scratch folder first means that a lookup through PATH would meet the planted
        // scripts before any installed opener.
        Environment.SetEnvironmentVariable("PATH", dir.Path + Path.PathSeparator + path);
        try
        {
            var launcher = new ProcessLinkLauncher();
            if (launcher.Program is not null)
            {
                // A real opener is installed: it is the one that would run, and it is not started here.
                Assert.False(launcher.Program.StartsWith(dir.Path, StringComparison.Ordinal), launcher.Program);
                return;
            }

            Assert.False(launcher.Launch(new Uri("https://example.org/")));
            Assert.Contains(Log.Recent, e => e.Level == LogLevel.Warning && e.Message.Contains("in the system's folders", StringComparison.Ordinal));
            Assert.False(File.Exists(dir["opened"]));
        }
        finally
        {
            // The working folder and PATH belong to the whole process, so they are restored even
            // when an assertion fails, and before the scratch folder is disposed at the end of the
            // method.
            Directory.SetCurrentDirectory(folder);
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [Fact]
    public void OnlyFullyQualifiedFoldersAreSearched()
    {
        using var dir = new ScratchFolder();
        Directory.CreateDirectory(dir["empty"]);
        Directory.CreateDirectory(dir["bin"]);
        File.WriteAllText(dir["bin/xdg-open"], "#!/bin/sh\n");
        var folder = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(dir["bin"]);
        try
        {
            // The working folder is the one holding xdg-open, so accepting "." would find it. The
            // last entry is a full path but has no such file, which leaves null as the result.
            Assert.Null(ProcessLinkLauncher.Find("xdg-open", [".", "bin", string.Empty, dir["empty"]]));
            Assert.Equal(dir["bin/xdg-open"], ProcessLinkLauncher.Find("xdg-open", [".", dir["empty"], dir["bin"]]));
        }
        finally
        {
            Directory.SetCurrentDirectory(folder);
        }
    }
}
