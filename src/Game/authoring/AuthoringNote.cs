using Skitter.Platform;

namespace Skitter.Authoring;

/// <summary>One line the authoring tool reports to the designer (and to the log): what it did, or why it did not.</summary>
public readonly record struct AuthoringNote(LogLevel Level, string Text)
{
    public override string ToString() => Level switch
    {
        LogLevel.Error => "error: " + Text,
        LogLevel.Warning => "warning: " + Text,
        _ => Text,
    };
}
