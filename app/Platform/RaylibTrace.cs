using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// Raylib's own reports go to the game's log instead of the terminal: its information and warnings (the GL
/// driver, the display, a sound device that did not open) are kept in the log file and shown only with
/// <c>--debug</c>; its errors reach the terminal as the game's do. The window may open while a worker writes the
/// run's first line: what Raylib says before that line is held and written after it.
/// </summary>
internal static unsafe class RaylibTrace
{
    private const string Prefix = "Raylib: ";
    private static readonly ConcurrentQueue<(TraceLogLevel Level, string Message)> Held = new();

    /// <summary>Routes Raylib's trace log; call before anything of Raylib runs, so no line escapes to the terminal.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Writes the lines held for the run's first line, whether or not that has been written by now.</summary>
    public static void Flush()
    {
        while (Held.TryDequeue(out var line))
        {
            Write(line.Level, line.Message);
        }
    }

    // Called by Raylib on whichever thread logs (the font workers, the sound device's): nothing may be thrown back.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Prefix + Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            if (TerminalLog.AwaitsFirstLine)
            {
                Held.Enqueue(((TraceLogLevel)level, message));
                return;
            }

            Flush();
            Write((TraceLogLevel)level, message);
        }
#pragma warning disable CA1031 // a fault in a report must never unwind into Raylib's native code
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }

    private static void Write(TraceLogLevel level, string message)
    {
        if (level >= TraceLogLevel.Error)
        {
            Log.Error(message);
        }
        else
        {
            TerminalLog.Quiet(level == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
        }
    }
}
