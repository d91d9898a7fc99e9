/*
 * Builds the whole interface tree once in the constructor, hidden, and then refills the same
 * elements for each clip. Open copies the clip's texts, colours and textures in and draws time
 * zero; after that the owner drives everything by calling Advance with the seconds played, since
 * no clock is kept here. The owner also decides when to call ShowCloseButton and, when the
 * button's callback reaches it, Close. The current clip is the shared state: Open sets it, Close
 * clears it, and Advance does nothing without it.
 */
using System.Numerics;

namespace Skitter.Platform.Video;

/// <summary>
/// The full-screen picture of a playing stand-in video, built from interface elements on a canvas
/// above every other one (dialogs included), so it takes every touch and key while it is up. The
/// clip is a card: it pops in, its picture strolls to and fro through its frames, its lines come in
/// one by one, a bar runs along the bottom, and a count-down says when the reward is earned.
/// The close button shows only when the client says so. Built once and reused for every showing.
/// </summary>
internal sealed class VideoScreen
{
    private const float LineHeight = 86f, FirstLineY = -720f, LineFade = 0.35f;
    /// <summary>
    /// Labels are built once for this many lines, so a clip's fifth and later lines are not shown.
    /// </summary>
    private const int MaxLines = 4;

    private readonly Scene scene;
    private readonly Entity root;
    private readonly UIImage background, cardImage, picture, progress;
    private readonly Entity card;
    private readonly UILabel title, caption, secondsLeft;
    private readonly UILabel[] lines = new UILabel[MaxLines];
    private readonly UIRect pictureRect;
    private readonly Entity closeEntity;
    private Texture[] frames = Array.Empty<Texture>();
    private VideoClip clip;
    /// <summary>
    /// Both are reset by Open: ended makes the switch to the final caption happen once per showing,
    /// and focusPending carries the focus request from one ShowCloseButton call to the next.
    /// </summary>
    private bool ended, focusPending;

    public UIButton CloseButton { get; }

    public bool IsUp => root.ActiveSelf;

    public VideoScreen(Scene scene, Action close, string closeIcon)
    {
        this.scene = scene;
        root = scene.CreateEntity("Rewarded Video Screen");
        // Switched off before anything is attached, so the half-built screen does not show; Open
        // switches it on.
        root.SetActive(false);
        var canvas = root.AddComponent<UICanvas>();
        canvas.IsOverlay = true;
        root.AddComponent<UIGroup>();
        var scope = root.AddComponent<UIFocusScope>();

        background = Element("Background", root, r => r.Stretch()).AddComponent<UIImage>();

        var bar = Element("TopBar", root, r => r.Pin(new Vector2(0.5f, 1f), new Vector2(1080f, 150f)));
        var barImage = bar.AddComponent<UIImage>();
        barImage.Color = new Color(0f, 0f, 0f, 0.35f);
        barImage.RaycastTarget = false;
        caption = Label("Caption", bar, r => r.Pin(new Vector2(0f, 0.5f), new Vector2(330f, 90f), new Vector2(60f, 0f)), 44f, TextAnchor.MiddleLeft);
        secondsLeft = Label("SecondsLeft", bar, r => r.Pin(new Vector2(0f, 0.5f), new Vector2(160f, 90f), new Vector2(390f, 0f)), 60f, TextAnchor.MiddleLeft);

        card = Element("Card", root, r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(900f, 1180f), new Vector2(0f, 20f)));
        // The negative insets let the shade reach 14 units past the card on each side, and
        // building it before the face keeps it behind.
        var shade = Element("Shade", card, r => { r.Stretch(-14f, -14f, -14f, -14f); }).AddComponent<UIImage>();
        shade.Color = new Color(0f, 0f, 0f, 0.45f);
        shade.RaycastTarget = false;
        cardImage = Element("Face", card, r => r.Stretch()).AddComponent<UIImage>();
        cardImage.RaycastTarget = false;
        title = Label("Title", card, r => r.Pin(new Vector2(0.5f, 1f), new Vector2(820f, 150f), new Vector2(0f, -60f)), 104f, TextAnchor.MiddleCenter);
        var stage = Element("Stage", card, r => r.Pin(new Vector2(0.5f, 1f), new Vector2(820f, 420f), new Vector2(0f, -230f)));
        var stageImage = stage.AddComponent<UIImage>();
        stageImage.RaycastTarget = false;
        var pictureEntity = Element("Picture", stage, r => r.Pin(new Vector2(0.5f, 0.5f), new Vector2(300f, 300f)));
        picture = pictureEntity.AddComponent<UIImage>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        pictureRect = pictureEntity.GetComponent<UIRect>();
        for (int i = 0; i < MaxLines; i++)
        {
            // Offsets run downwards from the card's top: -720, -806, -892 and -978 for the four
            // lines.
            float y = FirstLineY - i * LineHeight;
            lines[i] = Label("Line" + i, card, r => r.Pin(new Vector2(0.5f, 1f), new Vector2(820f, LineHeight), new Vector2(0f, y)), 46f, TextAnchor.MiddleCenter);
        }

        var track = Element("Track", root, r => r.Pin(new Vector2(0.5f, 0f), new Vector2(960f, 24f), new Vector2(0f, 120f))).AddComponent<UIImage>();
        track.Color = new Color(1f, 1f, 1f, 0.2f);
        track.RaycastTarget = false;
        progress = Element("Progress", track.Entity, r => r.Stretch()).AddComponent<UIImage>();
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Horizontal;
        progress.RaycastTarget = false;

        closeEntity = Element("Close", root, r => r.Pin(new Vector2(1f, 1f), new Vector2(130f, 130f), new Vector2(-75f, -75f)));
        var closeImage = closeEntity.AddComponent<UIImage>();
        closeImage.Color = new Color(0f, 0f, 0f, 0.55f);
        CloseButton = closeEntity.AddComponent<UIButton>();
        // A click only calls the owner's callback; the screen stays up until Close is called.
        CloseButton.Clicked += close;
        // With no icon path, or when loading gives null, a plain "X" label takes the icon's place.
        var icon = closeIcon != null ? scene.Resources.LoadTexture(closeIcon) : null;
        if (icon != null)
        {
            var iconImage = Element("Icon", closeEntity, r => r.Stretch(24f, 24f, 24f, 24f)).AddComponent<UIImage>();
            iconImage.Sprite = icon;
            iconImage.PreserveAspect = true;
            // The icon covers the button, so it must not take the touch meant for the button
            // beneath.
            iconImage.RaycastTarget = false;
        }
        else Label("Icon", closeEntity, r => r.Stretch(), 72f, TextAnchor.MiddleCenter).Text = "X";
        closeEntity.SetActive(false);
        scope.First = CloseButton;
    }

    /// <summary>Puts the screen up at the start of <paramref name="playing"/>.</summary>
    public void Open(VideoClip playing)
    {
        clip = playing;
        frames = new Texture[clip.Frames.Length];
        // Textures are fetched here so that Advance only has to pick one by index.
        for (int i = 0; i < frames.Length; i++) frames[i] = scene.Resources.LoadTexture(clip.Frames[i]);
        background.Color = clip.Background;
        cardImage.Color = clip.Card;
        title.Text = clip.Title;
        title.Color = clip.Ink;
        caption.Color = secondsLeft.Color = Color.White;
        progress.Color = clip.Accent;
        // The stage image is kept in no field but found as the picture's parent, so the picture
        // must remain its direct child.
        var stage = picture.Entity.Parent.GetComponent<UIImage>();
        stage.Color = new Color(clip.Accent.R, clip.Accent.G, clip.Accent.B, 0.25f);
        // Labels left over from a clip with more lines are switched off and emptied.
        for (int i = 0; i < MaxLines; i++)
        {
            bool used = i < clip.Lines.Length;
            lines[i].Entity.SetActive(used);
            lines[i].Text = used ? clip.Lines[i] : "";
            lines[i].Color = clip.Ink;
        }
        ended = focusPending = false;
        caption.Text = "reward in";
        closeEntity.SetActive(false);
        root.SetActive(true);
        root.GetComponent<UIGroup>().BlocksTouches = true;
        // Must come last, as it reads the clip, frames and ended set above. It makes the lines
        // transparent before they are first seen; they were just given the full ink colour.
        Advance(0f);
    }

    /// <summary>Shows the clip <paramref name="t"/> seconds in. Allocates nothing.</summary>
    public void Advance(float t)
    {
        if (clip == null) return;
        // The bar, count-down and line timing share this limited length: a clip asking for 3
        // seconds runs as 5, one asking for 40 as 15.
        float length = clip.ClampedLength;
        // The card pops in over its first third of a second.
        float pop = Math.Clamp(t / 0.35f, 0f, 1f);
        float s = 0.85f + 0.15f * Easing.Evaluate(Ease.OutBack, pop);
        card.LocalScale = new Vector2(s, s);

        // An empty frame list would make the remainder below divide by zero.
        if (frames.Length > 0)
        {
            // At 8 frames a second with 3 frames, t = 1.3 gives 10, and 10 % 3 picks frame 1. The
            // 0.1 floor keeps a zero or negative rate from freezing the picture or giving a
            // negative index.
            int f = (int)(t * Math.Max(clip.FrameRate, 0.1f)) % frames.Length;
            picture.Sprite = frames[f];
        }
        float stroll = MathF.Sin(t * 1.4f);
        float hop = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        // Strolls 230 units either way in about 4.5 seconds, hopping twice a second between -9 and
        // 9. The 300-wide picture reaches 380 from the centre, inside the 820-wide stage's 410.
        pictureRect.AnchoredPosition = new Vector2(stroll * 230f, hop * 18f - 9f);

        for (int i = 0; i < MaxLines && i < clip.Lines.Length; i++)
        {
            // Starts are spread over half the clip: 4 lines in 8 seconds begin at 0.8, 1.8, 2.8
            // and 3.8. The spacing divides by the clip's full line count, including lines beyond
            // the four shown.
            float at = 0.8f + i * (length * 0.5f / Math.Max(clip.Lines.Length, 1));
            lines[i].Color.A = Math.Clamp((t - at) / LineFade, 0f, 1f) * clip.Ink.A;
        }

        progress.FillAmount = Math.Clamp(t / length, 0f, 1f);
        // Rounds up, so an 8-second clip opens on 8. The small subtraction stops float error just
        // above a whole number from showing one second too many.
        if (t < length) secondsLeft.SetNumber((int)MathF.Ceiling(length - t - 1e-4f));
        else if (!ended)
        {
            ended = true;
            caption.Text = "reward earned";
            secondsLeft.Text = "";
        }
    }

    /// <summary>
    /// Brings the close button up. It takes the keyboard focus a frame later, once it has been
    /// laid out: a button not yet placed cannot hold the focus.
    /// </summary>
    public void ShowCloseButton()
    {
        // Needs a second call to set the focus: the first shows the button and returns, the next
        // lands here. This test must precede the early return, which would otherwise skip it.
        if (focusPending)
        {
            focusPending = false;
            scene.UI.SetFocus(CloseButton);
        }
        if (closeEntity.ActiveSelf) return;
        closeEntity.SetActive(true);
        focusPending = true;
    }

    public bool CloseButtonShown => closeEntity.ActiveSelf;

    public void Close()
    {
        // Makes any later Advance do nothing until the next Open.
        clip = null;
        root.SetActive(false);
    }

    private Entity Element(string name, Entity parent, Action<UIRect> place)
    {
        var e = scene.CreateEntity(name, parent);
        // The rectangle is placed before the caller adds its image or label, and pictureRect later
        // fetches this same component.
        place(e.AddComponent<UIRect>());
        return e;
    }

    private UILabel Label(string name, Entity parent, Action<UIRect> place, float size, TextAnchor alignment)
    {
        var label = Element(name, parent, place).AddComponent<UILabel>();
        label.Font = Font.Bold;
        label.FontSize = size;
        label.Alignment = alignment;
        label.ShrinkToFit = true;
        return label;
    }
}
