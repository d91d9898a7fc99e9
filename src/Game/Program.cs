using Skitter.Platform;

namespace Skitter;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
        // A window run's preparation (the window library loaded, the X display asked for its size)
        // starts before the command line is even read, beside it: the window's opening waits for it.
        // Harmless if no window opens after all (a mistyped option, no display).
        if (MayOpenWindow(args)) WindowHost.Prepare();
        var options = CommandLine.Parse(args, out string error);
        if (options == null)
        {
            Console.Error.WriteLine($"skitter: {error}");
            Console.Error.WriteLine("skitter: run with --help to see the options");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Scores) return ScoresCommand.Run(options, Console.Out);
        if (!options.Headless && !DisplayCheck.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"skitter: no display to open a window on ({reason}); use --headless, or run under xvfb-run");
            return 1;
        }
        if (!options.Headless) WindowHost.Prepare();
        return GameApp.Run(options);
    }

    private static bool MayOpenWindow(string[] args) =>
        Array.IndexOf(args, "--headless") < 0 && Array.IndexOf(args, "--help") < 0 && Array.IndexOf(args, "-h") < 0 && Array.IndexOf(args, "--scores") < 0;
}
