using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Skitter.Platform.App;

/// <summary>Services of the desktop the game runs on: the operating system, links.</summary>
public static class DesktopPlatform
{
    public static string OperatingSystem =>
        OperatingSystem_IsWindows() ? "Windows" :
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "macOS" :
        RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux" : RuntimeInformation.OSDescription;

    private static bool OperatingSystem_IsWindows() => RuntimeInformation.IsOSPlatform(OSPlatform.Windows);

    /// <summary>Links the game may open: web pages over https and mail addresses, nothing else.</summary>
    public static bool IsAllowedLink(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 2048) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto) return false;
        foreach (char c in url) if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>Replaced in tests so that no browser starts.</summary>
    public static Func<string, string[], bool> Launcher { get; set; } = StartProcess;

    /// <summary>
    /// Opens an https: or mailto: link with the desktop's opener. The link is passed as one
    /// argument, never through a shell string. Returns false (with a warning) for any other link.
    /// </summary>
    public static bool OpenUrl(string url)
    {
        if (!IsAllowedLink(url)) { Log.Warning($"refused to open link '{url}': only https: and mailto: links are opened"); return false; }
        string opener; string[] args;
        if (OperatingSystem_IsWindows()) { opener = "rundll32"; args = new[] { "url.dll,FileProtocolHandler", url }; }
        else if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX)) { opener = "open"; args = new[] { url }; }
        else { opener = "xdg-open"; args = new[] { url }; }
        return Launcher(opener, args);
    }

    private static bool StartProcess(string file, string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex)
        {
            Log.Warning($"could not open link: {ex.Message}");
            return false;
        }
    }
}
