using Microsoft.Data.Sqlite;
using Tarn.Content;

namespace Tarn.App;

/// <summary>
/// Work every start of the game needs, begun on workers at the very top of <c>Main</c>, before the command line is
/// read: the synthesis of the sounds, the first wake of SQLite (its native library and its first connection,
/// about 35 ms), which the opening of the progress store would otherwise wait for, and the console. A run of a tool (solving,
/// the icons, the version, the help) starts none of it.
/// </summary>
internal static class StartupWork
{
    private static readonly string[] ToolOptions = ["--solve", "--levels-report", "--render-icon", "--version", "--help", "-h", "-?", "/?", "/h"];

    public static void Begin(string[] args)
    {
        foreach (var arg in args)
        {
            if (Array.IndexOf(ToolOptions, arg) >= 0)
            {
                return;
            }
        }

        GameContent.Prepare();
        _ = Task.Run(WakeSqlite);
        // The terminal's first use sets the console up (its encoding, the terminal's settings): ~10 ms that the
        // run's first line would otherwise wait for on the main thread.
        _ = Task.Run(static () => Console.Error);
    }

    private static void WakeSqlite()
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
#pragma warning disable CA1031 // only a head start: the store's own opening meets and reports any fault
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
