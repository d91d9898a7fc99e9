using System.Numerics;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// The one failure the player must see: progress that cannot be saved (an unwritable save path,
/// another copy of the game on the same data folder). The first time the store reports it, a
/// banner along the bottom of the screen says so and where, for a few seconds of real time; it does not
/// come back for the rest of the run, though the store keeps retrying and logs when saves work again.
/// </summary>
public sealed class SaveNotice : Component, IStart, IUpdate, IOnDestroy
{
    public const float ShownSeconds = 8f;

    private SettingsStore store;
    private Entity banner;
    private float shownFor;
    private bool told;

    /// <summary>The text on screen, or null while none is shown (for tests and the trace).</summary>
    public string Shown { get; private set; }

    void IStart.Start()
    {
        store = Scene.Settings;
        if (store == null) return;
        store.SaveProblemChanged += OnProblem;
        if (store.SaveProblem != null) OnProblem(store.SaveProblem);
    }

    void IOnDestroy.OnDestroy()
    {
        if (store != null) store.SaveProblemChanged -= OnProblem;
    }

    private void OnProblem(string problem)
    {
        if (problem == null || told) return;
        told = true;
        Shown = problem;
        Log.Warning("save notice shown: " + problem);
        banner = Scene.CreateEntity("Save Notice", Scene.UI.PopupRoot);
        var rect = banner.AddComponent<UIRect>();
        // Along the bottom edge, clear of the score and the pause button at the top.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        rect.SizeDelta = new Vector2(-80f, 170f);
        var panel = banner.AddComponent<UIImage>();
        panel.Color = Color.Hex("#2b2118");
        panel.RaycastTarget = false;

        var textEntity = Scene.CreateEntity("Save Notice Text", banner);
        var textRect = textEntity.AddComponent<UIRect>();
        textRect.AnchorMin = Vector2.Zero;
        textRect.AnchorMax = Vector2.One;
        textRect.SizeDelta = new Vector2(-40f, -24f);
        var label = textEntity.AddComponent<UILabel>();
        label.FontSize = 34;
        label.Wrap = true;
        label.ShrinkToFit = true;
        label.Color = Color.Hex("#fff4d6");
        label.RaycastTarget = false;
        label.Text = problem;
        shownFor = 0f;
    }

    void IUpdate.Update()
    {
        if (banner == null) return;
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor < ShownSeconds) return;
        Scene.Destroy(banner);
        banner = null;
        Shown = null;
    }
}
