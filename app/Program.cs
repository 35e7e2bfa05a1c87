namespace Tarn.App;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock.Start();
        StartupWork.Begin(args);
        var options = AppCommandLine.Parse(args, Console.Out, Console.Error, out var exitCode);
        return options is null ? exitCode : TarnApp.Run(options);
    }
}
