using Skitter.Platform;

namespace Skitter.Items;

/// <summary>The item configuration file cannot be used: the message names the file and the place in it.</summary>
public sealed class ItemDataException : DataFileException
{
    public ItemDataException(string file, string fullPath, string location, string detail, Exception inner = null)
        : base(file, fullPath, location, detail, inner) { }
}
