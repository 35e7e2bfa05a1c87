using Tarn.App;

namespace Tarn.Showcase;

/// <summary>
/// <c>tarn-showcase</c>: the game's executable with the showcase's scenes beside the game's own, opening the demo
/// scene unless the command line names another (<c>--bench</c> opens the benchmark scene).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppCommandLine.ParseShowcase(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : TarnApp.Run(ShowcaseScenes.Apply(options));
    }
}
