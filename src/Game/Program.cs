/*
 * Starts the game: parses the options, then takes the first path that applies, so the order of the
 * tests matters. The exit code is 2 for bad options, 1 without a display, 0 for help, and
 * otherwise what the chosen command returns.
 */
using Skitter.Platform;

namespace Skitter;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimeline.Mark("main");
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
        // Comes before the display check, so scores print on a machine without a screen.
        if (options.Scores) return ScoresCommand.Run(options, Console.Out);
        if (!options.Headless && !DisplayCheck.HasDisplay(out string reason))
        {
            Console.Error.WriteLine($"skitter: no display to open a window on ({reason}); use --headless, or run under xvfb-run");
            return 1;
        }
        if (!options.Headless) WindowHost.Prepare();
        return GameApp.Run(options);
    }
}
