using System.Diagnostics;
using Xunit;

namespace Skitter.Platform.Tests;

/// <summary>
/// A small disk of a test's own (a tmpfs mounted over a folder, unmounted at the end), to fill it
/// or make it read-only as players' disks get. Where mounting is not allowed the test is skipped
/// (fails with CI set).
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public SmallDisk(string folder, string options)
    {
        CannotRun.Unless(OperatingSystem.IsLinux(), "a small disk of its own needs Linux");
        Directory.CreateDirectory(folder);
        CannotRun.Unless(Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder) == 0, "mounting a small tmpfs needs root in a system that allows it");
        Folder = folder;
    }

    public string Folder { get; }

    public void MakeReadOnly() => Assert.Equal(0, Run("mount", "-o", "remount,ro", Folder));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Run("umount", "-l", Folder);
    }

    private static int Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start);
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
