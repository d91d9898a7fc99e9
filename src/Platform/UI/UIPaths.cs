using System.Text;

namespace Skitter.Platform.UI;

/// <summary>Names an interface element for a message: its path of entity names from its template's root, and that template.</summary>
internal static class UIPaths
{
    public static string Describe(Entity e)
    {
        if (e == null) return "(none)";
        var path = new StringBuilder(e.Name);
        Template source = e.SourceTemplate;
        for (var p = e.Parent; p != null && source == null; p = p.Parent)
        {
            path.Insert(0, p.Name + "/");
            source = p.SourceTemplate;
        }
        return source != null ? $"'{path}' (template {source.Path})" : $"'{path}'";
    }
}
