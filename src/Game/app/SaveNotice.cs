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
        var built = NoticeBanner.Build(Scene, "Save Notice", "Save Notice Text", Color.Hex("#2b2118"), 34);
        banner = built.Banner;
        var rect = built.Rect;
        // Along the bottom edge, clear of the score and the pause button at the top.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 40f);
        rect.SizeDelta = new Vector2(-80f, 170f);
        built.Label.Text = problem;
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
