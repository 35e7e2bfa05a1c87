using System.Diagnostics;
using Engine.Diagnostics;

namespace Tarn.App.Rendering;

/// <summary>
/// Finds the game's own font in its folder (<c>fonts/</c> beside the executable), so every platform shows the same
/// text; only when that file is missing, a system font through fontconfig, without a shell; null when there is none.
/// </summary>
internal static class FontLocator
{
    /// <summary>The folder beside the executable that holds the game's fonts and their licence.</summary>
    public const string FolderName = "fonts";

    /// <summary>
    /// The game's font <paramref name="fileName"/>, or, when it is missing (with a warning), the system font for
    /// <paramref name="pattern"/>; null when there is neither.
    /// </summary>
    public static (string Path, bool Shipped)? Locate(string fileName, string pattern)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, FolderName, fileName);
        if (File.Exists(shipped))
        {
            return (shipped, true);
        }

        var system = Find(pattern);
        Log.Warning($"The game's font {shipped} is missing: using {system ?? "Raylib's own font"} instead");
        return system is null ? null : (system, false);
    }

    /// <summary>The file of the font fontconfig picks for <paramref name="pattern"/> ("sans:bold"), or null.</summary>
    public static string? Find(string pattern)
    {
        try
        {
            // From the system's folders only: a program of that name in the working folder is never run.
            if (Engine.Web.ProcessLinkLauncher.Find("fc-match", Engine.Web.ProcessLinkLauncher.UnixSystemFolders) is not { } program)
            {
                return null;
            }

            var start = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            // Raylib reads TrueType and OpenType outlines; a bitmap or collection font falls back to its own.
            return process.ExitCode == 0 && File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path
                : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info($"No fontconfig here ({ex.Message}); using Raylib's own font");
            return null;
        }
    }
}
