using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Opens the sound device. On Linux machines without a sound card the ALSA library prints some
/// forty lines of configuration errors while the device is looked for; the game says once that it
/// runs silent instead, so its console stays readable.
/// </summary>
internal static class WindowAudio
{
    private static bool alsaQuieted;

    /// <summary>Opens the device; true when there is one. Runs on a thread of its own beside the first frames.</summary>
    public static bool Open()
    {
        if (OperatingSystem.IsLinux()) QuietAlsa();
        // Without a device the library warns on every start; the game says it once, in its own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        return Raylib.IsAudioDeviceReady();
    }

    /// <summary>Says once, on the frame's thread (the log's listeners live there), that there is no device.</summary>
    public static void SaySilent() => Log.Notice("no sound device: the game runs silent");

    private static unsafe void QuietAlsa()
    {
        if (alsaQuieted) return;
        alsaQuieted = true;
        // The sound library loads ALSA by this name; the handler is process-wide, so setting it here covers it.
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<nint, int>)setHandler;
        set((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&IgnoreAlsaError);
    }

    // ALSA's handler takes printf-style extra arguments after these; a handler that ignores them is safe to call.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }
}
