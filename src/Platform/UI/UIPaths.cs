using System.Text;

namespace Skitter.Platform;

/// <summary>Names an interface element for a message: its path of entity names, and the template it came from.</summary>
internal static class UIPaths
{
    public static string Describe(Entity e)
    {
        if (e == null) return "(none)";
        var sb = new StringBuilder();
        Entity top = e;
        for (var p = e; p != null; p = p.Parent)
        {
            sb.Insert(0, sb.Length == 0 ? p.Name : p.Name + "/");
            top = p;
            if (p.SourceTemplate != null && p != e) break;
        }
        Template source = null;
        for (var p = e; p != null && source == null; p = p.Parent) source = p.SourceTemplate;
        return source != null ? $"'{sb}' (template {source.Path})" : $"'{sb}'";
    }
}
