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

        StartupWork.Begin(args);
        // A plain start touches no console on its way to the window: its first line comes later, while a worker
        // has been setting the terminal up (~10 ms) from the top of Main.
        var exitCode = 0;
        var options = PlainStart.Read(args) ?? AppCommandLine.Parse(args, Console.Out, Console.Error, out exitCode);
        return options is null ? exitCode : TarnApp.Run(options);
    }
}
