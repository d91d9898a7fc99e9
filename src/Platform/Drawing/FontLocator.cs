using System.Diagnostics;

namespace Skitter.Platform.Drawing;

/// <summary>
/// Finds the file of a font name on this machine: first by asking fontconfig (<c>fc-match</c>), then
/// in the folders where Linux distributions, Windows and macOS keep their fonts. Only TrueType and
/// OpenType files count, since those are what the drawing library reads. Asking waits for a child
/// program: call it on a thread of its own (see <see cref="Font.BeginLookup"/>).
/// </summary>
internal static class FontLocator
{
    private const int AskTimeoutMs = 3000;

    /// <summary>The file for <paramref name="name"/>, or null with a warning (the built-in font is used then).</summary>
    public static string Find(string name) => Find(name, AskFontconfig, WellKnownFiles(name));

    internal static string Find(string name, Func<string, string> ask, IEnumerable<string> candidates)
    {
        string answer = ask?.Invoke(name);
        if (Usable(answer)) return answer;
        foreach (var candidate in candidates)
            if (Usable(candidate)) return candidate;
        Log.Warning($"no font file found for '{name}' (asked fc-match, looked in the usual font folders): text is drawn with the built-in font");
        return null;
    }

    internal static bool Usable(string file) =>
        !string.IsNullOrWhiteSpace(file)
        && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
        && File.Exists(file);

    private static string AskFontconfig(string name)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(name);
            using var process = Process.Start(psi);
            if (process == null) return null;
            // The answer is one line, far less than a pipe holds, so the program ends without anyone
            // reading; both pipes are read after it did, on this thread (an asynchronous read would
            // wait for the thread pool, which may be busy with the very work waiting for this answer).
            if (!process.WaitForExit(AskTimeoutMs))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            string answer = process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            return answer.Trim();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here: the folders below are searched instead
        }
    }

    internal static IEnumerable<string> WellKnownFiles(string name)
    {
        bool bold = name != null && name.Contains("bold", StringComparison.OrdinalIgnoreCase);
        string dejavu = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var folder in new[] { "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/dejavu-sans-fonts", "/usr/local/share/fonts" })
            yield return Path.Combine(folder, dejavu);
        yield return bold ? "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" : "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        string windows = Environment.GetEnvironmentVariable("WINDIR");
        if (!string.IsNullOrEmpty(windows))
        {
            yield return Path.Combine(windows, "Fonts", bold ? "segoeuib.ttf" : "segoeui.ttf");
            yield return Path.Combine(windows, "Fonts", bold ? "arialbd.ttf" : "arial.ttf");
        }
        yield return bold ? "/System/Library/Fonts/Supplemental/Arial Bold.ttf" : "/System/Library/Fonts/Supplemental/Arial.ttf";
        yield return bold ? "/Library/Fonts/Arial Bold.ttf" : "/Library/Fonts/Arial.ttf";
    }
}
