using System.Text.Json;

namespace Skitter.UI;

/// <summary>
/// The two addresses the game's buttons open, settings of the deployment kept in
/// "Json/Links" under the resources: "rate" (the page where the game is rated: RATE, OF COURSE!)
/// and "contact" (a page or a mail address: CONTACT). A button whose address is not set, or is not
/// an https: or mailto: link, is hidden; a broken file is a warning naming it, and hides both.
/// </summary>
public sealed class GameLinks
{
    public const string PATH = "Json/Links";

    public string Rate { get; private init; }
    public string Contact { get; private init; }

    private static ResourceStore loadedFrom;
    private static GameLinks loaded;

    /// <summary>The links of the scene's resources, read once.</summary>
    public static GameLinks Of(Scene scene)
    {
        if (scene == null) return new GameLinks();
        if (loaded != null && ReferenceEquals(loadedFrom, scene.Resources)) return loaded;
        loadedFrom = scene.Resources;
        return loaded = Read(scene.Resources.FindFile(PATH, new[] { ".json" }) != null ? scene.Resources.LoadText(PATH) : null, PATH + ".json");
    }

    /// <summary>Makes <paramref name="links"/> the scene's links (a deployment with other settings, in tests).</summary>
    internal static void Use(Scene scene, GameLinks links)
    {
        loadedFrom = scene.Resources;
        loaded = links;
    }

    public static GameLinks Read(string text, string file)
    {
        if (string.IsNullOrWhiteSpace(text)) return new GameLinks();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{file}: not an object of links; the link buttons are hidden");
                return new GameLinks();
            }
            return new GameLinks { Rate = Link(doc.RootElement, "rate", file), Contact = Link(doc.RootElement, "contact", file) };
        }
        catch (JsonException ex)
        {
            Log.Warning($"{file}: line {(ex.LineNumber ?? 0) + 1}: {ex.Message.Split('.')[0]}; the link buttons are hidden");
            return new GameLinks();
        }
    }

    private static string Link(JsonElement root, string name, string file)
    {
        if (!root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        string s = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (string.IsNullOrWhiteSpace(s)) return null;
        if (DesktopPlatform.IsAllowedLink(s)) return s;
        Log.Warning($"{file}: \"{name}\" is not an https: or mailto: link; its button is hidden");
        return null;
    }

    /// <summary>
    /// Opens <paramref name="link"/> and says on screen where it leads, so the press is seen to do
    /// something even where no program opens links (the address can then be typed elsewhere).
    /// </summary>
    public static void Open(Scene scene, string link)
    {
        if (link == null) return;
        string shown = link.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? link["mailto:".Length..] : link;
        bool started = DesktopPlatform.OpenUrl(link);
        ScreenNotice.Show(scene, started ? "Opening " + shown : "Nothing here opens links. The address: " + shown, 6f);
    }
}
