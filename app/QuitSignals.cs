using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Tarn.App;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to quit as closing its window does: the loop stops after its frame, and
/// the quit hooks and the store's save run on the main thread before the process ends with 0. A second signal
/// while that quit runs ends the process at once, so a game that hangs can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static int _requested;
    private readonly List<PosixSignalRegistration> _registrations = new(2);

    private QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal keeps its own way of ending the process.
            }
        }
    }

    /// <summary>Whether a signal has asked the game to quit; the main loops read it once a frame.</summary>
    public static bool Requested => Volatile.Read(ref _requested) != 0;

    /// <summary>Starts listening; disposing gives the signals back their default handling.</summary>
    public static QuitSignals Listen() => new();

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _requested, 1) != 0)
        {
            return;
        }

        context.Cancel = true;
        TerminalLog.Announce($"{context.Signal}: quitting as when the window is closed, progress saved");
    }
}
