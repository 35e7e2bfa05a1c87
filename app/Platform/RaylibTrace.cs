using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// Raylib's own reports go to the game's log instead of the terminal: its information and warnings (the GL
/// driver, the display, a sound device that did not open) are kept in the log file and shown only with
/// <c>--debug</c>; its errors reach the terminal as the game's do. The window may open while a worker writes the
/// run's first line: what Raylib says before that line is held and written after it.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    private const string Prefix = "Raylib: ";
    private const int ShortLine = 512;

    // The size of the C argument list's record on Linux for x64 (two offsets and two pointers).
    private const int LinuxX64ArgumentList = 24;

    // Of a class, not a tuple: a queue of a reference type runs the runtime's own precompiled code, where a queue
    // of a tuple of Raylib's enum would be compiled at its first line, while the window opens.
    private static readonly ConcurrentQueue<HeldLine> Held = new();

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
            Write(line.Level, line.Text);
        }
    }

    // Called by Raylib on whichever thread logs (the font workers, the sound device's): nothing may be thrown back.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Prefix + Format(text, args);
            if (TerminalLog.AwaitsFirstLine)
            {
                Held.Enqueue(new HeldLine((TraceLogLevel)level, message));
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

    /// <summary>
    /// Raylib's line, formatted by the C library's own formatter into a buffer on the stack, trailing white space
    /// dropped. The bindings' formatter copies the argument list through the marshaller, ~0.15 ms a line: ~6 ms
    /// of the window's opening, which Raylib reports in 42 lines. It is still used where the argument list is
    /// not Linux's record for x64.
    /// </summary>
    private static string Format(sbyte* text, sbyte* args)
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
        {
            return Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
        }

        // The formatter uses up the list it is given, so it gets a copy each time.
        var list = stackalloc byte[LinuxX64ArgumentList];
        Buffer.MemoryCopy(args, list, LinuxX64ArgumentList, LinuxX64ArgumentList);
        var line = stackalloc byte[ShortLine];
        var length = FormatInto(line, ShortLine, text, list);
        if (length < ShortLine)
        {
            return Decode(line, length);
        }

        var longLine = new byte[length + 1];
        Buffer.MemoryCopy(args, list, LinuxX64ArgumentList, LinuxX64ArgumentList);
        fixed (byte* into = longLine)
        {
            return Decode(into, FormatInto(into, (nuint)longLine.Length, text, list));
        }
    }

    private static string Decode(byte* line, int length)
    {
        while (length > 0 && line[length - 1] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t')
        {
            length--;
        }

        return length > 0 ? Encoding.UTF8.GetString(line, length) : string.Empty;
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int FormatInto(byte* buffer, nuint size, sbyte* format, byte* arguments);

    private sealed class HeldLine(TraceLogLevel level, string text)
    {
        public TraceLogLevel Level { get; } = level;

        public string Text { get; } = text;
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
