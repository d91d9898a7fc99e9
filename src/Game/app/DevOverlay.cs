using System.Globalization;
using System.Numerics;
using Skitter.Platform;

namespace Skitter;

/// <summary>
/// With --dev: a line in the bottom-left corner with the frame rate, the frame's length, the
/// physics steps of the frame, the enemies in play and the game speed, refreshed twice a second.
/// </summary>
public sealed class DevOverlay : Component, IStart, IUpdate
{
    private UILabel label;
    private float since;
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
        if (since < 0.5f || label == null) return;
        enemies.Clear();
        Scene.FindComponents(enemies);
        int live = 0;
        for (int i = 0; i < enemies.Count; i++) if (enemies[i].Entity.ActiveInHierarchy) live++;
        var c = CultureInfo.InvariantCulture;
        label.Text = string.Format(c, "dev  {0:0} fps  {1:0.0} ms  steps {2}  enemies {3}  speed x{4:0.##}  {5}",
            frames / since, 1000f * since / frames, Scene.StepsLastFrame, live, Time.TimeScale, RoundManager.State);
        frames = 0;
        since = 0f;
    }
}
