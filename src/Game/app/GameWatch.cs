using System.Diagnostics;

namespace Skitter.App;

/// <summary>
/// Opens a verified round for watching: this same game, started again as its own process with
/// --replay and the round's address on the server, so the game being played is left untouched.
/// </summary>
public static class GameWatch
{
    /// <summary>Starts the process (tests put a recorder here); false when it could not be started.</summary>
    public static Func<string, IReadOnlyList<string>, bool> Launcher = Launch;

    public static bool Open(string address)
    {
        var (program, args) = Command(address);
        return Launcher(program, args);
    }

    /// <summary>The program and arguments that watch <paramref name="address"/>: the running executable, or the host and this game's assembly.</summary>
    public static (string program, IReadOnlyList<string> args) Command(string address)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var args = new List<string>();
        // Run through the dotnet host (dotnet Skitter.dll), the game is the assembly it was given.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") args.Add(typeof(GameWatch).Assembly.Location);
        args.Add("--replay");
        args.Add(address);
        return (self, args);
    }

    private static bool Launch(string program, IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
