/*
 * Runs the dialog manager in a bare scene that has only an event bus and a UI manager, with
 * templates written to a temp folder for each test. The constructor builds the folder and then the
 * scene; Dispose takes them down in the opposite order. Tests show and hide dialogs through
 * UIManager's static methods or the dialog's own OnHide, step time with Frames, and read the order
 * of callbacks from log. Log messages of the platform are captured separately in lines.
 */
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

public sealed class PlainProbeDialog : BaseDialog { }
public sealed class FadingProbeDialog : BaseTweenDialog { }

/// <summary>
/// The dialog manager and the dialogs' show and hide sequences, over small dialog templates of
/// their own in a temp resources folder: a plain one, a fading one, and one without a dialog class.
/// </summary>
public sealed class DialogFrameworkTests : IDisposable
{
    /// <summary>
    /// Fixes the step, so frame counts are exact times: 30 frames are 0.5 s and 12 are 0.2 s.
    /// </summary>
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The random part gives each test its own folder, so tests cannot read or delete one another's
    /// templates.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "skitter-dialogs-" + Guid.NewGuid().ToString("N"));
    private readonly Scene scene;
    private readonly List<string> log = new();
    private readonly List<(LogLevel, string)> lines = new();

    /// <summary>
    /// Builds a template with a half-transparent image stretched over its whole parent. An empty
    /// type leaves out the dialog component; extra is raw JSON that must start with a comma, since
    /// it is pasted in directly after the type.
    /// </summary>
    private static string Dialog(string type, string extra = "") => $$"""
        { "name": "{{type}}", "components": [
            { "type": "UIRect", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
            { "type": "UIImage", "Sprite": null, "Color": "#00000080" }{{(type == "" ? "" : $", {{ \"type\": \"{type}\"{extra} }}")}} ] }
        """;

    public DialogFrameworkTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "Dialogs"));
        File.WriteAllText(Path.Combine(root, "Dialogs", "Plain.json"), Dialog("PlainProbeDialog"));
        File.WriteAllText(Path.Combine(root, "Dialogs", "Fading.json"), Dialog("FadingProbeDialog", ", \"showTime\": 0.5, \"endTime\": 0.2"));
        File.WriteAllText(Path.Combine(root, "Dialogs", "NoClass.json"), Dialog(""));
        // Subscribed before the scene exists, so messages logged while it is being built are
        // captured too.
        Log.Written += Capture;
        scene = new Scene(1, new ResourceStore(root));
        scene.CreateEntity("bus").AddComponent<EventDispatcher>();
        scene.CreateEntity("ui").AddComponent<UIManager>();
        scene.RunFrame(Frame);
    }

    private void Capture(LogLevel level, string text) => lines.Add((level, text));

    public void Dispose()
    {
        // Written is a static event: left subscribed, it would keep this instance alive and go on
        // feeding it other tests' messages.
        Log.Written -= Capture;
        scene.Dispose();
        // A file that is still held open must not fail a finished test; the unique folder name
        // keeps a leftover from mattering.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) scene.RunFrame(Frame); }

    /// <summary>
    /// The name doubles as the dialog's input data and as the prefix of its log entries, which
    /// shows whose callback ran when a dialog is shown twice.
    /// </summary>
    private DialogInput Input(string name) => new(name, () => log.Add(name + " shown"), () => log.Add(name + " hidden"));

    [Fact]
    public void A_plain_dialog_is_ready_and_calls_back_before_show_returns_and_hides_at_once()
    {
        var d = UIManager.ShowDialog<PlainProbeDialog>("Dialogs/Plain", Input("a"));
        Assert.Equal(DialogState.Ready, d.state);
        // No frame has run since ShowDialog, so the callback must have come from inside that call.
        Assert.Equal(new[] { "a shown" }, log);
        UIManager.HideDialog("Dialogs/Plain");
        Assert.Equal(new[] { "a shown", "a hidden" }, log);
        Assert.False(d.Entity.ActiveSelf);
        Assert.True(d.AlphaGroup.BlocksTouches == false);
    }

    [Fact]
    public void A_fading_dialog_is_ready_after_its_show_time_on_real_time_and_hides_after_its_end_time()
    {
        scene.Time.TimeScale = 0f;   // the fades run on while the game is frozen
        var d = UIManager.ShowDialog<FadingProbeDialog>("Dialogs/Fading", Input("a"));
        Assert.Equal(DialogState.Show, d.state);
        // 29 frames are 0.483 s, just short of the 0.5 s show time; the next frame reaches it.
        Frames(29);
        Assert.Empty(log);
        Frames(1);                   // 0.5 s
        Assert.Equal(new[] { "a shown" }, log);
        Assert.Equal(DialogState.Ready, d.state);
        Assert.Equal(1f, d.AlphaGroup.Alpha, 4);

        d.OnHide();
        Assert.False(d.AlphaGroup.BlocksTouches);   // no touches while it fades out
        // 11 frames are 0.183 s of the 0.2 s end time, so the entity must still be active.
        Frames(11);
        Assert.True(d.Entity.ActiveSelf);
        Frames(1);                   // 0.2 s
        Assert.Equal(new[] { "a shown", "a hidden" }, log);
        Assert.False(d.Entity.ActiveSelf);
    }

    [Fact]
    public void A_dialog_is_made_once_and_shown_again_with_the_new_input_on_top()
    {
        var first = UIManager.ShowDialog<PlainProbeDialog>("Dialogs/Plain", Input("a"));
        var other = UIManager.ShowDialog<FadingProbeDialog>("Dialogs/Fading");
        // The fading dialog stays shown meanwhile and was made later, so the plain one can be the
        // last sibling below only if showing it again moved it there.
        first.OnHide();
        var again = UIManager.ShowDialog<PlainProbeDialog>("Dialogs/Plain", Input("b"));
        Assert.Same(first, again);
        Assert.Equal("b", again.input.data);
        var siblings = again.Entity.Parent.Children;
        Assert.Same(again.Entity, siblings[^1]);
        Assert.NotSame(other.Entity, siblings[^1]);
    }

    [Theory]
    [InlineData("path")]
    [InlineData("dialog")]
    [InlineData("itself")]
    public void Hiding_twice_runs_the_hide_once(string how)
    {
        var d = UIManager.ShowDialog<FadingProbeDialog>("Dialogs/Fading", Input("a"));
        Frames(30);
        for (int i = 0; i < 2; i++)
        {
            if (how == "path") UIManager.HideDialog("Dialogs/Fading");
            else if (how == "dialog") UIManager.HideDialog(d);
            else d.OnHide();
            // Three frames are 0.05 s, so the second hide arrives in the middle of the 0.2 s
            // fade-out.
            Frames(3);
        }
        // Longer than a whole fade-out, so a second hide that ran its own sequence would have
        // logged by now.
        Frames(20);
        Assert.Equal(new[] { "a shown", "a hidden" }, log);
    }

    [Fact]
    public void Showing_during_a_fade_out_cancels_it_and_its_callback_never_runs()
    {
        var d = UIManager.ShowDialog<FadingProbeDialog>("Dialogs/Fading", Input("a"));
        Frames(30);
        d.OnHide();
        Frames(6);                   // half way out
        UIManager.ShowDialog<FadingProbeDialog>("Dialogs/Fading", Input("b"));
        // One second covers the 0.5 s show time as well as the 0.1 s left of the cancelled
        // fade-out, so a stray "a hidden" would have been logged by the time of the check.
        Frames(60);
        Assert.Equal(new[] { "a shown", "b shown" }, log);
        Assert.Equal(DialogState.Ready, d.state);
        Assert.True(d.Entity.ActiveSelf);
        d.OnHide();
        // One frame more than the 12 that the end time takes.
        Frames(13);
        Assert.Equal(new[] { "a shown", "b shown", "b hidden" }, log);
    }

    [Fact]
    public void A_template_without_the_dialog_class_leaves_nothing_behind()
    {
        _ = scene.UI.PopupRoot;      // made on first use: not what is counted here
        int before = scene.EntityCount;
        Assert.Null(UIManager.ShowDialog<BaseDialog>("Dialogs/NoClass"));
        Frames(1);
        Assert.Equal(before, scene.EntityCount);
        Assert.Contains(lines, l => l.Item1 == LogLevel.Error && l.Item2.Contains("Dialogs/NoClass"));
        // A leftover instance would stretch its image over the whole popup area and catch the
        // pointer at this point.
        Assert.False(scene.UI.IsPointerOverInterface(new System.Numerics.Vector2(540, 960)));
    }

    [Fact]
    public void A_missing_template_or_manager_shows_nothing()
    {
        Assert.Null(UIManager.ShowDialog<BaseDialog>("Dialogs/Nowhere"));
        // Passes by not throwing: no dialog was ever made for this path.
        UIManager.HideDialog("Dialogs/Nowhere");
    }
}
