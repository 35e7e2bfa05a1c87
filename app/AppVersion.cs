using System.Reflection;

namespace Tarn.App;

/// <summary>
/// The game's version as the build wrote it into the executable (its one source is <c>Version</c> in
/// Directory.Build.props): the number players see, and the commit it was built from for the log.
/// </summary>
internal static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release number, e.g. "0.9.0", without the commit the build appends after a '+'.</summary>
    public static string Number => Informational.Split('+')[0];

    /// <summary>The number with the commit's first 7 characters when the build knows it: "0.9.0 (commit 8657972)".</summary>
    public static string Described
    {
        get
        {
            var plus = Informational.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0 || plus == Informational.Length - 1)
            {
                return Number;
            }

            var commit = Informational[(plus + 1)..];
            return $"{Number} (commit {commit[..Math.Min(7, commit.Length)]})";
        }
    }
}
