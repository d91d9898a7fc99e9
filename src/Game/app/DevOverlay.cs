using System.Globalization;
using System.Numerics;
using Skitter.Platform;

namespace Skitter.App;

/// <summary>
/// With --dev: a line in the bottom-left corner with the display's frame rate and frame length
/// (the game's own frames are always 60 a second), the
/// physics steps of the frame, the enemies in play and the game speed, refreshed twice a second.
/// </summary>
public sealed class DevOverlay : Component, IStart, IUpdate
{
    private UILabel label;
    private float since, shownFor;
    private int frames;
    private readonly List<EnemyAI> enemies = new();

    void IStart.Start()
    {
        var e = Scene.CreateEntity("Dev Overlay", Scene.UI.PopupRoot);
        var rect = e.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(16, 12);
        rect.SizeDelta = new Vector2(1040, 44);
        label = e.AddComponent<UILabel>();
        label.FontSize = 30;
        label.Alignment = TextAnchor.MiddleLeft;
        label.OutlineWidth = 3;
        label.OutlineColor = Color.Hex("#2b2118");
        label.Text = "dev";
    }

    void IUpdate.Update()
    {
        frames++;
        since += Time.UnscaledDeltaTime;
        shownFor += Time.DisplayFrameLength;
        if (since < 0.5f || label == null) return;
        enemies.Clear();
        Scene.FindComponents(enemies);
        int live = 0;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) live++;
        var c = CultureInfo.InvariantCulture;
        label.Text = string.Format(c, "dev  {0:0} fps  {1:0.0} ms  steps {2}  enemies {3}  speed x{4:0.##}  {5}",
            frames / shownFor, 1000f * shownFor / frames, Scene.StepsLastFrame, live, Time.TimeScale, RoundManager.State);
        frames = 0;
        since = shownFor = 0f;
    }
}
