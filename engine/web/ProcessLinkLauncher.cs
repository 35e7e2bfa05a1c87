using System.Diagnostics;
using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.Web;

/// <summary>
/// Opens an address with the desktop's own opener (<c>xdg-open</c>, <c>open</c>, or <c>rundll32 url.dll,FileProtocolHandler</c>),
/// started directly with the address as a single argument, never through a shell. The opener is taken by its full
/// path from the system's own folders, never looked up by name: a bare name would run a program of that name from
/// the working folder first. A failure to start logs one warning.
/// </summary>
public sealed class ProcessLinkLauncher : ILinkLauncher
{
    /// <summary>Where the system's own programs (<c>xdg-open</c>, <c>fc-match</c>) are looked for, in this order: never the PATH or the working folder.</summary>
    public static readonly IReadOnlyList<string> UnixSystemFolders = ["/usr/bin", "/bin", "/usr/local/bin", "/run/current-system/sw/bin"];

    private readonly string? _program;
    private readonly string _wanted;
    private readonly string[] _leadingArguments;

    public ProcessLinkLauncher()
    {
        if (OperatingSystem.IsWindows())
        {
            // rundll32 takes the address as one argument and hands it to the shell's protocol handler as it is;
            // cmd's start would parse it as a command line, where the & of a query string ends the command.
            _wanted = "rundll32.exe";
            _program = Find(_wanted, [Environment.GetFolderPath(Environment.SpecialFolder.System)]);
            _leadingArguments = ["url.dll,FileProtocolHandler"];
        }
        else if (OperatingSystem.IsMacOS())
        {
            _wanted = "open";
            _program = Find(_wanted, ["/usr/bin"]);
            _leadingArguments = [];
        }
        else
        {
            _wanted = "xdg-open";
            _program = Find(_wanted, UnixSystemFolders);
            _leadingArguments = [];
        }
    }

    /// <summary>Runs <paramref name="program"/> (a full path) with the arguments before the address.</summary>
    internal ProcessLinkLauncher(string program, params string[] leadingArguments)
    {
        _wanted = program;
        _program = Path.IsPathFullyQualified(program) ? program : null;
        _leadingArguments = leadingArguments;
    }

    /// <summary>The full path of the opener that is run, or null when the system has none.</summary>
    public string? Program => _program;

    public bool Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (_program is null)
        {
            Log.Warning($"Could not open {address.AbsoluteUri}: there is no {_wanted} in the system's folders");
            return false;
        }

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

    /// <summary>The first <paramref name="folders"/>/<paramref name="name"/> that is a regular file (links followed), or null.</summary>
    public static string? Find(string name, IEnumerable<string> folders)
    {
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            var candidate = Path.Combine(folder, name);
            try
            {
                if (RegularFile.KindOf(candidate) == FileKind.Regular)
                {
                    return candidate;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        return null;
    }
}
