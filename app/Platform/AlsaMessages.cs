using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tarn.App.Platform;

/// <summary>
/// ALSA, which the sound device is opened through on Linux, prints its complaints (no sound card, an unknown
/// device name) straight to standard error, thirty lines on a machine without sound. Its message handler is
/// replaced by one that drops them: whether the device opened is what the game reports, in one line.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static IntPtr _library;

    /// <summary>Silences ALSA before the sound device is looked for; does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux() || _library != IntPtr.Zero)
        {
            return;
        }

        // Kept loaded for the whole run: the sound library opens the same copy, whose handler this sets.
        if (!NativeLibrary.TryLoad("libasound.so.2", out _library)
            || !NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler;
        _ = set(&Drop);
    }

    // ALSA's handler takes a format and its arguments after it; they are never read, so the fixed part is enough.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
