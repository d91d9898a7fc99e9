namespace Skitter.Platform.Templates;

/// <summary>
/// The templates being read on this thread. A template is known before its file is checked, so a
/// file may refer to itself or to a template that refers back to it. When the outermost read
/// fails, the templates cached during it are dropped too, since they may hold the broken one.
/// </summary>
internal static class TemplateLoading
{
    [ThreadStatic] private static List<(ResourceStore store, string path, Template template)> open;
    [ThreadStatic] private static List<(ResourceStore store, string path)> cachedDuringRead;

    public static bool TryFindOpen(ResourceStore store, string path, out Template template)
    {
        if (open != null)
            foreach (var o in open)
                if (o.store == store && o.path == path) { template = o.template; return true; }
        template = null;
        return false;
    }

    public static void Read(Template template, ResourceStore store, string path, bool cached, Func<EntityFile> read)
    {
        open ??= new();
        cachedDuringRead ??= new();
        bool outermost = open.Count == 0;
        open.Add((store, path, template));
        try
        {
            template.SetData(read());
            if (cached) cachedDuringRead.Add((store, path));
        }
        catch
        {
            if (outermost)
                foreach (var (s, p) in cachedDuringRead) s.Forget("template", p);
            throw;
        }
        finally
        {
            open.RemoveAt(open.Count - 1);
            if (outermost) cachedDuringRead.Clear();
        }
    }
}
