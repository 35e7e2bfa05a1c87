using Engine.Storage;

namespace App.Tests;

/// <summary>
/// SIGTERM and SIGINT quit the real game as closing its window does. A script opens Settings and flips the Sound
/// switch and leaves the pop-up open, a change that only the game's quit saves; once the game has logged the script's
/// end the signal is sent, and the game must exit 0 through its quit, and the next start must find the switch flipped.
/// The same kill with SIGKILL loses the change, so the quit is what saves it.
/// </summary>
[Collection(WindowCollection.Name)]
public class QuitSignalTests
{
    // Long enough that only the signal ends the run.
    private const string Forever = "2000000000";

    [Theory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("TERM", true)]
    [InlineData("INT", true)]
    public async Task ASignalQuitsAsClosingTheWindowDoesAndTheNextStartFindsTheChangedSetting(string signal, bool window)
    {
        if (window && Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var flip = SettingsScripts.RecordSoundFlip(dir["flip.script"]);
        var data = dir["data"];

        var exitCode = await RunUntilSignalled(flip, data, signal, window);

        var log = Tarn.ReadShared(Path.Combine(data, StorePaths.LogFileName));
        Assert.True(exitCode == 0, $"exit {exitCode} after SIG{signal}:\n{log}");
        Assert.Contains($"SIG{signal}: quitting as when the window is closed", log, StringComparison.Ordinal);
        Assert.Matches(@"Tarn quit after \d+ frames", log);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
        Assert.Equal(flip.FlippedValue, StoreSnapshot.Read(data, $"after SIG{signal}").Int(flip.Key));
    }

    [Fact]
    public async Task KilledOutrightTheGameLosesTheChangedSettingThatOnlyItsQuitSaves()
    {
        using var dir = new TempDir();
        var flip = SettingsScripts.RecordSoundFlip(dir["flip.script"]);
        var data = dir["data"];

        var exitCode = await RunUntilSignalled(flip, data, "KILL", window: false);

        Assert.NotEqual(0, exitCode);
        Assert.NotEqual(flip.FlippedValue, StoreSnapshot.Read(data, "after SIGKILL").Int(flip.Key));
    }

    /// <summary>Plays the script, sends the signal once the game has logged the script's end, and returns the exit code.</summary>
    private static async Task<int> RunUntilSignalled(SettingsScripts.Flip flip, string data, string signal, bool window)
    {
        string[] args = ["--frames", Forever, "--fixed-step", "--script", flip.Path, "--data-dir", data];
        using var game = window ? Tarn.LaunchInWindow(["--size", "540x960", .. args]) : Tarn.Launch(["--headless", .. args]);
        try
        {
            await Tarn.WaitForLog(data, "Input script played to its end");
            var pid = window ? Tarn.ChildNamed(game, "dotnet") : game.Id;
            Assert.True(pid is not null, "the game's process was not found under xvfb-run");
            Tarn.Signal(pid.Value, signal);
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await game.WaitForExitAsync(limit.Token);
            return game.ExitCode;
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }
        }
    }
}
