namespace Skitter.Platform.Templates;

/// <summary>
/// Lets template and scene files set a non-public field. The game keeps most of its tunables
/// private; this marks the ones that designers set in data.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
