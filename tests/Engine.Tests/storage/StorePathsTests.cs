/*
 * Pins where StorePaths puts the program's data. The theory passes platform, XDG value and base
 * folders in as arguments, so one machine can check the Linux, macOS and Windows rules; the fact
 * then calls the overloads that ask the real machine.
 */
using System.Runtime.InteropServices;
using Engine.Storage;

namespace Engine.Tests.Storage;

public sealed class StorePathsTests
{
    [Theory]
    [InlineData("linux", null, "/home/ada/.local/share/tarn")]
    [InlineData("linux", "", "/home/ada/.local/share/tarn")]
    [InlineData("linux", "relative/ignored", "/home/ada/.local/share/tarn")]
    [InlineData("linux", "/data/xdg", "/data/xdg/tarn")]
    [InlineData("osx", "/data/xdg", "/home/ada/Library/Application Support/Tarn")]
    [InlineData("windows", null, "/roaming/Tarn")]
    public void The_data_folder_follows_each_platform_convention(string platform, string? xdgDataHome, string expected)
    {
        var os = platform switch
        {
            "windows" => OSPlatform.Windows,
            "osx" => OSPlatform.OSX,
            _ => OSPlatform.Linux,
        };

        // Both base folders are passed for every platform, so a rule that picks the wrong one
        // shows up in the result.
        var folder = StorePaths.DefaultDataDirectory(os, xdgDataHome, "/roaming", "/home/ada");

        // Separators are made alike on both sides, because the expected paths are written with '/'
        // whatever system runs the test.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void The_default_files_sit_in_the_data_folder()
    {
        var folder = StorePaths.DefaultDataDirectory();

        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(Path.Combine(folder, "progress.db"), StorePaths.DefaultStorePath());
        Assert.Equal(Path.Combine(folder, "tarn.log"), StorePaths.DefaultLogPath());
    }
}
