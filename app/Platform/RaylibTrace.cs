using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// Raylib's own reports go to the game's log instead of the terminal: its information and warnings (the GL
/// driver, the display, a sound device that did not open) are kept in the log file and shown only with
/// <c>--debug</c>; its errors reach the terminal as the game's do.
/// </summary>
internal static unsafe class RaylibTrace
{
    private const string Prefix = "Raylib: ";

    /// <summary>Routes Raylib's trace log; call before anything of Raylib runs, so no line escapes to the terminal.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    // Called by Raylib on whichever thread logs (the font workers, the sound device's): nothing may be thrown back.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Prefix + Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            var kind = (TraceLogLevel)level;
            if (kind >= TraceLogLevel.Error)
            {
                Log.Error(message);
            }
            else
            {
                TerminalLog.Quiet(kind == TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info, message);
            }
        }
#pragma warning disable CA1031 // a fault in a report must never unwind into Raylib's native code
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
