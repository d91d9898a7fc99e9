using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// The look both notices share: a panel under the popup root that takes no touches, with one wrapped
/// line of light text filling it. Each notice places the panel and chooses its own shade and size, and
/// keeps its own timing, so the save warning and a passing notice never take each other's place.
/// </summary>
internal readonly record struct NoticeBanner(Entity Banner, UIRect Rect, UILabel Label)
{
    public static NoticeBanner Build(Scene scene, string bannerName, string textName, Color panelColor, int fontSize)
    {
        var banner = scene.CreateEntity(bannerName, scene.UI.PopupRoot);
        var rect = banner.AddComponent<UIRect>();
        var panel = banner.AddComponent<UIImage>();
        panel.Color = panelColor;
        panel.RaycastTarget = false;
        var textEntity = scene.CreateEntity(textName, banner);
        var textRect = textEntity.AddComponent<UIRect>();
        textRect.AnchorMin = System.Numerics.Vector2.Zero;
        textRect.AnchorMax = System.Numerics.Vector2.One;
        textRect.SizeDelta = new System.Numerics.Vector2(-40f, -24f);
        var label = textEntity.AddComponent<UILabel>();
        label.FontSize = fontSize;
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.Color = Color.Hex("#fff4d6");
        label.RaycastTarget = false;
        return new NoticeBanner(banner, rect, label);
    }
}
