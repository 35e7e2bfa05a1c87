using System.Diagnostics;
using Engine.Diagnostics;

namespace Engine.Web;

/// <summary>
/// Opens an address with the desktop's own opener (<c>xdg-open</c>, <c>open</c>, or <c>rundll32 url.dll,FileProtocolHandler</c>),
/// started directly with the address as a single argument, never through a shell. A failure to start logs one warning.
/// </summary>
public sealed class ProcessLinkLauncher : ILinkLauncher
{
    private readonly string _program;
    private readonly string[] _leadingArguments;

    public ProcessLinkLauncher()
    {
        if (OperatingSystem.IsWindows())
        {
            _program = "rundll32";
            _leadingArguments = ["url.dll,FileProtocolHandler"];
        }
        else if (OperatingSystem.IsMacOS())
        {
            _program = "open";
            _leadingArguments = [];
        }
        else
        {
            _program = "xdg-open";
            _leadingArguments = [];
        }
    }

    internal ProcessLinkLauncher(string program, params string[] leadingArguments)
    {
        _program = program;
        _leadingArguments = leadingArguments;
    }

    public bool Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = new ProcessStartInfo(_program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in _leadingArguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
#pragma warning disable CA1031 // a link that cannot be opened is worth a warning, never a crash
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Warning($"Could not open {address.AbsoluteUri} with {_program}: {ex.Message}");
            return false;
        }
    }
}
