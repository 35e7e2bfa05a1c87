using Engine.Diagnostics;
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebLinkTests : IDisposable
{
    private readonly ILinkLauncher _previous = WebLink.Launcher;
    private readonly Recorder _recorder = new();

    public WebLinkTests()
    {
        Log.EchoToConsole = false;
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
        Assert.Contains($"'{url.Replace("\n", "\\u000a", StringComparison.Ordinal)}'", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning.Message);
    }

    [Fact]
    public void ALauncherThatCannotStartWarnsOnceAndDoesNotThrow()
    {
        var launcher = new ProcessLinkLauncher("tarn-no-such-opener-program");

        Assert.False(launcher.Launch(new Uri("https://example.org/")));
        Assert.Single(Log.Recent, e => e.Level == LogLevel.Warning);
    }
}
