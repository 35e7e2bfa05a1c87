using Engine.Diagnostics;

namespace Engine.Web;

/// <summary>Opens web addresses in the player's browser: only absolute http and https addresses, never through a shell.</summary>
public static class WebLink
{
    private static ILinkLauncher _launcher = new ProcessLinkLauncher();

    /// <summary>What opens accepted addresses; tests put a recording launcher here.</summary>
    public static ILinkLauncher Launcher
    {
        get => _launcher;
        set => _launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Hands <paramref name="url"/> to the <see cref="Launcher"/> when it is an absolute http or https address with a
    /// host and no whitespace or control characters. Anything else is refused with one warning naming it, and false.
    /// </summary>
    public static bool Open(string? url)
    {
        if (!TryParse(url, out var address))
        {
            Log.Warning($"Refused to open '{Printable(url)}': only absolute http and https addresses are opened");
            return false;
        }

        return _launcher.Launch(address);
    }

    /// <summary>Whether <see cref="Open"/> would accept <paramref name="url"/>.</summary>
    public static bool IsAllowed(string? url) => TryParse(url, out _);

    private static bool TryParse(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrEmpty(url))
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            return false;
        }

        if ((parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    // A refused address may hold line breaks or escapes; the warning stays one readable line.
    private static string Printable(string? url) => url is null ? "(null)" : Diagnostics.Printable.Escape(url);
}
