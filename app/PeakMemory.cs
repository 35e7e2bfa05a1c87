using System.Diagnostics;
using System.Globalization;

namespace Tarn.App;

/// <summary>The most memory the process has held at once: the kernel's high-water mark of resident pages.</summary>
internal static class PeakMemory
{
    /// <summary>Peak resident memory in bytes: VmHWM from /proc/self/status on Linux, the peak working set elsewhere.</summary>
    public static long Bytes()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    // "VmHWM:     59020 kB"
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                        return long.Parse(kb, NumberStyles.None, CultureInfo.InvariantCulture) * 1024;
                    }
                }
            }

            using var self = Process.GetCurrentProcess();
            return self.PeakWorkingSet64;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
        {
            return 0;
        }
    }

    /// <summary>"peak memory 61.2 MB (VmHWM)", for the last line of the log.</summary>
    public static string Describe() => string.Format(CultureInfo.InvariantCulture, "peak memory {0:0.0} MB ({1})", Bytes() / (1024d * 1024d), OperatingSystem.IsLinux() ? "VmHWM" : "peak working set");
}
