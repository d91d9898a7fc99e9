namespace Skitter.Platform.Core;

/// <summary>
/// Holds back work that no first frame needs (opening the local games board: its library loads and
/// its file is checked) while a window is opening, so it does not take cores from the window, the
/// scene build and the first frame's pictures; the window host lets it go once its first frame is on
/// screen. Open at all other times (headless runs, tests), so waiting costs nothing there.
/// </summary>
public static class FirstFrameGate
{
    // Whatever befalls the window, held work goes on after this long.
    private const int MaxHoldMs = 3000;

    private static readonly ManualResetEventSlim open = new(true);

    /// <summary>Waits while a window is opening and has not shown its first frame yet.</summary>
    public static void Wait() => open.Wait(MaxHoldMs);

    /// <summary>True while held work waits.</summary>
    public static bool IsHolding => !open.IsSet;

    internal static void Hold() => open.Reset();

    internal static void Release() => open.Set();
}
