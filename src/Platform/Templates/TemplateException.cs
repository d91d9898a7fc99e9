namespace Skitter.Platform.Templates;

/// <summary>A template or scene file that cannot be used; the message names the file and the place in it.</summary>
public sealed class TemplateException : DataFileException
{
    public TemplateException(string file, string fullPath, string location, string detail, Exception inner = null)
        : base(file, fullPath, location, detail, inner) { }
}
