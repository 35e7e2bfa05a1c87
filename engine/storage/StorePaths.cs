using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>Where the game keeps its progress and log by default, per platform convention.</summary>
public static class StorePaths
{
    public const string StoreFileName = "progress.db";

    public const string LogFileName = "tarn.log";

    /// <summary>Held locked by the game that plays on the folder (see <see cref="DataFolderLock"/>).</summary>
    public const string LockFileName = "tarn.lock";

    /// <summary>
    /// <c>$XDG_DATA_HOME/tarn</c> or <c>~/.local/share/tarn</c> on Linux, <c>%APPDATA%\Tarn</c> on
    /// Windows, <c>~/Library/Application Support/Tarn</c> on macOS. The folder is not created here.
    /// </summary>
    public static string DefaultDataDirectory() => DefaultDataDirectory(
        CurrentPlatform(),
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string DefaultStorePath() => Path.Combine(DefaultDataDirectory(), StoreFileName);

    public static string DefaultLogPath() => Path.Combine(DefaultDataDirectory(), LogFileName);

    internal static string DefaultDataDirectory(OSPlatform platform, string? xdgDataHome, string? appData, string home)
    {
        if (platform == OSPlatform.Windows)
        {
            var roaming = string.IsNullOrEmpty(appData) ? Path.Combine(home, "AppData", "Roaming") : appData;
            return Path.Combine(roaming, "Tarn");
        }

        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", "Tarn");
        }

        // The XDG rules say a relative value is invalid and must be ignored.
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, "tarn");
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;
}
