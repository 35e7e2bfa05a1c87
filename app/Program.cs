namespace Tarn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Start();

        // The generator's options are its own (its --size is a board's), so it reads the command line itself.
        if (Tools.LevelGenerating.Asked(args))
        {
            return Tools.LevelGenerating.Run(args, Console.Out, Console.Error);
        }

        var options = AppCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : TarnApp.Run(options);
    }
}
