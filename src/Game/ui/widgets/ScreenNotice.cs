using System.Numerics;

namespace Skitter.UI;

/// <summary>
/// A short line over everything, for a few seconds of real time: what a press did when its effect
/// happens outside the game (the address a link button opened, or could not open), or why a round
/// ends without the revival the player asked for. One at a time: a new one replaces the line shown.
/// Made once per scene, on first use, and kept.
/// </summary>
public sealed class ScreenNotice : Component, IUpdate
{
    public const float ShownSeconds = 4f;

    private Entity banner;
    private UILabel label;
    private float left;

    /// <summary>The line on screen, or null while none is shown (for tests and the trace).</summary>
    public string Shown { get; private set; }

    /// <summary>Puts <paramref name="text"/> up for <paramref name="seconds"/> of real time.</summary>
    public static void Show(Scene scene, string text, float seconds = ShownSeconds)
    {
        if (scene == null || string.IsNullOrEmpty(text)) return;
        var notice = scene.FindComponent<ScreenNotice>() ?? scene.CreateEntity("Screen Notice").AddComponent<ScreenNotice>();
        notice.Put(text, seconds);
    }

    private void Put(string text, float seconds)
    {
        if (banner == null || banner.IsDestroyed) Build();
        Shown = text;
        label.Text = text;
        left = seconds;
        banner.SetActive(true);
        banner.SetAsLastSibling();
        Trace.Write("notice", text);
        Log.Info("on screen: " + text);
    }

    private void Build()
    {
        var built = NoticeBanner.Build(Scene, "Screen Notice Banner", "Screen Notice Text", Color.Hex("#2b2118e8"), 40);
        banner = built.Banner;
        label = built.Label;
        label.Font = Font.Bold;
        var rect = built.Rect;
        // Across the middle of the lower half: clear of the play bar, and of the dialogs' titles.
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(0f, -560f);
        rect.SizeDelta = new Vector2(-80f, 150f);
    }

    void IUpdate.Update()
    {
        if (Shown == null) return;
        // Stays above a screen opened after it (the summary coming up under a "video closed early").
        if (banner.Parent != null && banner.Parent.GetChild(banner.Parent.ChildCount - 1) != banner) banner.SetAsLastSibling();
        left -= Time.UnscaledDeltaTime;
        if (left > 0f) return;
        banner.SetActive(false);
        Shown = null;
    }
}
