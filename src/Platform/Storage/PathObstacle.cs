namespace Skitter.Platform.Storage;

/// <summary>
/// Something standing where one of the game's files should be that no write can go through: a
/// folder, a link that leads nowhere or loops, or (where a temporary file goes) any link at all,
/// since writing through it would write somewhere else. Such a thing is set aside like a damaged
/// file, never deleted, so saving can go on.
/// </summary>
internal static class PathObstacle
{
    /// <summary>What stands at <paramref name="path"/> in the way of a file, in words; null when nothing does.</summary>
    /// <param name="anyLink">true where the file is written in place (a temporary file): a link that works is in the way too</param>
    public static string At(string path, bool anyLink = false)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (anyLink) return $"a link (to {info.LinkTarget})";
                FileSystemInfo target;
                try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
                catch (IOException) { return "a link that loops"; }
                if (target == null) return null;
                if (Directory.Exists(target.FullName)) return $"a link to the folder {target.FullName}";
                if (!File.Exists(target.FullName)) return $"a link to {info.LinkTarget}, which does not exist";
                return null;
            }
            return Directory.Exists(path) ? "a folder" : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sets aside what stands at <paramref name="path"/> if anything does; returns a sentence for the log, or
    /// null when the way was clear. Throws when it is in the way and cannot be moved.
    /// </summary>
    public static string Clear(string path, bool anyLink = false)
    {
        string what = At(path, anyLink);
        if (what == null) return null;
        string aside = DurableFile.SetAside(path);
        return $"{path} was {what}, where the game keeps a file; set aside as {aside}";
    }
}
