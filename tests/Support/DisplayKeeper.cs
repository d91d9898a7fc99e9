using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skitter.Platform.Tests;

/// <summary>
/// Keeps one connection to the test run's X server open for as long as the test process lives.
/// A virtual X server with no client left resets itself, and a window that opens while it does so
/// is refused ("failed to open display"), which ends the whole process: between two window tests,
/// or two runs of the game, nobody else may be connected. Holding this connection means the server
/// never sees its last client leave, so the windows open one after another on a server that is up.
/// </summary>
internal static class DisplayKeeper
{
    [ModuleInitializer]
    internal static void Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        // Asked first because connecting to a display that is not there can hang or end the process.
        if (!DisplayCheck.HasDisplay(out _)) return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open)) return;
        // Never closed: the connection ends with the process.
        unsafe { _ = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero); }
    }
}
