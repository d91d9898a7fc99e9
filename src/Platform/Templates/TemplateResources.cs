namespace Skitter.Platform.Templates;

/// <summary>Template loading read from the resource store, beside its text and images.</summary>
public static class TemplateResources
{
    /// <summary>The template at a resource path ("Templates/Player"), loaded once per store; see <see cref="Template.Load"/>.</summary>
    public static Template LoadTemplate(this ResourceStore store, string path) => Template.Load(store, path);
}
