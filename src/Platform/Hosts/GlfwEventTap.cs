using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Hears every key and mouse-button event the window library delivers, in order, so a press and
/// release that both fall between two frames (a fast tap, a touchpad's tap-to-click) still reach
/// the game. Raylib keeps only the state at each frame, so the library's own GLFW callbacks are
/// wrapped: ours records the event into the queue, then hands it on to Raylib's.
/// Raylib's native library does not export GLFW's functions, but its symbol table names them, so
/// on Linux they are found there. Where they are not found (another system, a stripped library)
/// <see cref="Install"/> returns false and the window falls back to Raylib's key queue, which
/// keeps short key presses but not short clicks.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private const int GlfwRelease = 0, GlfwPress = 1;   // 2 is a key repeat: not a change

    private static InputEventQueue target;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> nextKey;
    private static delegate* unmanaged<IntPtr, int, int, int, void> nextButton;
    private static bool installed;

    // The library's functions, found once per process (reading the library's symbol table takes a
    // couple of milliseconds, so the window's preparation looks for them before the window opens).
    private static readonly Lazy<IntPtr[]> functions = new(Find);

    /// <summary>Looks for the library's input functions now (any thread, once the library is loaded), so that <see cref="Install"/> need not.</summary>
    public static void FindAhead()
    {
        try { _ = functions.Value; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Install looks again and says why.
        }
    }

    private static IntPtr[] Find() =>
        OperatingSystem.IsLinux() && NativeSymbols.TryFind("libraylib.so", "GetWindowHandle", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", out var found) ? found : null;

    /// <summary>Starts recording the open window's events into <paramref name="queue"/>; false when the library's functions cannot be found.</summary>
    public static bool Install(InputEventQueue queue)
    {
        target = queue;
        if (installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var found = functions.Value;
            if (found == null) return false;
            IntPtr window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return false;
            var setKey = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found[1];
            var setButton = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)found[2];
            nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)setKey(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
            nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)setButton(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            installed = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"short clicks may be missed: the window library's input functions were not found ({ex.Message})");
            return false;
        }
    }

    /// <summary>The window closed: the library's callbacks go with it, and the next window installs afresh.</summary>
    public static void Uninstall()
    {
        installed = false;
        target = null;
        nextKey = null;
        nextButton = null;
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (action == GlfwPress || action == GlfwRelease) target?.Key((Key)key, action == GlfwPress);
        if (nextKey != null) nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && (action == GlfwPress || action == GlfwRelease)) target?.Pointer(action == GlfwPress);
        if (nextButton != null) nextButton(window, button, action, mods);
    }
}
