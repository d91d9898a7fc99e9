using System.Numerics;
using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// Creates each dialog from its template on first show, under the popup root, and keeps it for
/// every later show of the same path. There is no stack: callers show and hide what they mean to.
/// The back key (Escape, gamepad B) goes to the top-most screen shown, which decides what "back" is.
/// </summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    /// <summary>
    /// Real seconds after a screen opens or closes in which a new press reaches no button: the second
    /// press of a double click lands on whatever screen is then up, and must not act there.
    /// </summary>
    public const float ScreenChangeHold = 0.4f;

    /// <summary>Where dialogs and floating texts are made; the scene's popup root when not set.</summary>
    public Entity popup;

    private readonly Dictionary<string, BaseDialog> dialogs = new();
    private readonly HashSet<string> missing = new();
    private static readonly string[] JsonFile = { ".json" };

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        FloatingTextSpawner.Handler = ShowFloatingText;
        onBack = _ => Back();
        Scene.UI.BackPressed += onBack;
    }

    private Action<UIFocusScope> onBack;

    /// <summary>The top-most dialog that is shown (or showing), or null: the last such child of the popup root.</summary>
    public static BaseDialog TopDialog()
    {
        if (Existing is not { } m) return null;
        var root = m.Popup;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            var child = root.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<BaseDialog>() is { } d && d.state != DialogState.Hide) return d;
        }
        return null;
    }

    // Only the top-most screen hears the back key, and not in the frame it was opened in (the same
    // press may have opened it).
    private void Back()
    {
        var top = TopDialog();
        if (top == null || top.ShownFrame >= Time.FrameCount) return;
        top.Back();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (onBack != null && Scene != null) Scene.UI.BackPressed -= onBack;
        if (FloatingTextSpawner.Handler == (Action<Scene, Template, string, Vector2>)ShowFloatingText) FloatingTextSpawner.Handler = null;
    }

    private Entity Popup => popup != null && !popup.IsDestroyed ? popup : (popup = Scene.UI.PopupRoot);

    public static T ShowDialog<T>(string path, DialogInput input = null) where T : BaseDialog =>
        Existing?._ShowDialog<T>(path, input);

    /// <summary>Shows the dialog at <paramref name="path"/>; false when there is none to show (no manager, a broken template).</summary>
    public static bool ShowDialog(string path, DialogInput input = null) => ShowDialog<BaseDialog>(path, input) != null;

    public static void HideDialog(string path) => Existing?._HideDialog(path);

    public static void HideDialog(BaseDialog dialog) => Existing?._HideDialog(dialog);

    /// <summary>The dialog made for <paramref name="path"/>, if it has been shown once and still exists.</summary>
    public static BaseDialog Find(string path) =>
        Existing is { } m && m.dialogs.TryGetValue(path, out var d) && d.IsAlive ? d : null;

    /// <summary>Hides every dialog that is shown.</summary>
    public static void HideAllDialogs()
    {
        if (Existing is not { } m) return;
        foreach (var d in m.dialogs.Values)
            if (d.IsAlive && d.state != DialogState.Hide) d.OnHide();
    }

    private T _ShowDialog<T>(string path, DialogInput input) where T : BaseDialog
    {
        if (dialogs.TryGetValue(path, out var held))
        {
            if (held.IsAlive)
            {
                if (held is not T typed)
                {
                    Log.Error($"UIManager: the dialog at '{path}' is a {held.GetType().Name}, not a {typeof(T).Name}");
                    return null;
                }
                held.Entity.SetActive(true);
                held.OnShow(input);
                return typed;
            }
            dialogs.Remove(path);
        }

        if (Scene.Resources.FindFile(path, JsonFile) == null)
        {
            // A screen the game does not have (yet): its button shows nothing, said once.
            if (missing.Add(path)) Log.Warning($"UIManager: there is no dialog '{path}' to show");
            return null;
        }
        Template template;
        try { template = Scene.Resources.LoadTemplate(path); }
        catch (TemplateException ex)
        {
            Log.Error($"UIManager: cannot show '{path}': {ex.Message}");
            return null;
        }
        var entity = Scene.Instantiate(template, Vector2.Zero, 0f, Popup);
        var dialog = entity?.GetComponent<T>();
        if (dialog == null)
        {
            // A dialog that cannot be driven must not stay up catching touches.
            Log.Error($"UIManager: the template '{path}' has no {typeof(T).Name} on its root; it is not shown");
            if (entity != null) Scene.Destroy(entity);
            return null;
        }
        entity.SetActive(true);
        dialog.OnShow(input);
        dialogs[path] = dialog;
        return dialog;
    }

    private void _HideDialog(string path)
    {
        if (dialogs.TryGetValue(path, out var d) && d.IsAlive && d.state != DialogState.Hide) d.OnHide();
    }

    private void _HideDialog(BaseDialog dialog)
    {
        if (dialog == null || !dialog.IsAlive || dialog.state == DialogState.Hide) return;
        foreach (var d in dialogs.Values)
            if (d == dialog) { d.OnHide(); return; }
    }

    /// <summary>A kill's score rising from the world point where it happened, above the dialogs.</summary>
    private void ShowFloatingText(Scene scene, Template template, string text, Vector2 worldPosition)
    {
        if (template == null || scene != Scene) return;
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var e = TakeFloatingText(template);
        e.GetComponent<UIRect>()?.PlaceAt(cam.WorldToScreenPoint(worldPosition));
        e.GetComponent<FloatingText>()?.SetupData(text);
    }

    // Floating texts come from the entity pool and go back to it once they have risen; shown, they
    // sit under the popup root, above whatever is open, as a new one would.
    private Action<FloatingText> handBackText;

    private Entity TakeFloatingText(Template template)
    {
        var e = ObjectPool.Spawn(template, Vector2.Zero, 0f);
        if (e == null) return Scene.Instantiate(template, Vector2.Zero, 0f, Popup);
        // Room under the popup for every text the pool still holds: more texts up at once than ever
        // before (a blast's kills) then grow nothing mid-round.
        if (ObjectPool.Existing?.GetOrCreateTable(template) is { } texts) Popup.EnsureChildCapacity(Popup.ChildCount + 1 + texts.FreeCount);
        e.SetParent(Popup, keepWorld: false);
        if (e.GetComponent<FloatingText>() is { } text) text.HandBack ??= handBackText ??= HandBackText;
        return e;
    }

    private static void HandBackText(FloatingText text) => ObjectPool.Despawn(text.Entity);
}
