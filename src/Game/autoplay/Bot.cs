using System.Numerics;
using Skitter.Platform;

namespace Skitter.Autoplay;

/// <summary>
/// A simple autoplayer for demonstrations and balance runs. It looks only at what the screen shows
/// (where the enemies are and which kind each is) and steers through the gamepad stick, the same
/// two axes a player uses: away from the threats near it, weighted by how close they are, with a
/// wide berth for bombers and a push off the walls. When threats close in from all sides, so that
/// their pushes cancel, it sidesteps the nearest one: the chasers behind it then meet each other.
/// </summary>
public sealed partial class Bot
{
    private readonly List<EnemyAI> seen = new(256);   // room for a crowded arena, so a record crowd grows nothing
    private readonly Scene scene;
    private Vector2 heading;

    public Bot(Scene scene) => this.scene = scene;

    private int keyHeld;
    private Key heldKey;
    private int sidestep;   // the side a cornered bot steps to (+1 or -1), 0 when not cornered
    private int summaryFrames;   // frames the game-over summary has been fully shown

    /// <summary>Frames the bot reads the game-over summary before playing again: its count-up has ended by then.</summary>
    public const int SummaryReadingFrames = 90;

    /// <summary>Sets this frame's stick (and, on a menu, the Enter key) from the scene as it is drawn now.</summary>
    public void Steer(InputState input)
    {
        if (Shops) Shop();
        if (PressMenuButton(input)) return;
        var player = RoundManager.Existing?.Player;
        if (player == null || RoundManager.State != RoundState.Play) { input.SetGamepadStick(Vector2.Zero); return; }
        var me = player.Entity.Position;

        seen.Clear();
        scene.FindComponents(seen);
        var push = Vector2.Zero;
        var nearest = Vector2.Zero;
        float nearestDistance = float.MaxValue, pressure = 0f;
        for (int i = 0; i < seen.Count; i++)
        {
            var e = seen[i];
            if (!e.Entity.ActiveInHierarchy) continue;
            var away = me - e.Entity.Position;
            float d = Math.Max(away.Length(), 0.05f);
            float reach = e.id switch { EnemyID.Bomber => 2.6f, EnemyID.Ghost => 1.4f, _ => 3.5f };
            if (d > reach) continue;
            float weight = e.id switch { EnemyID.Bomber => 2.5f, EnemyID.Ghost => 0.5f, EnemyID.Red => 1.3f, _ => 1f };
            float w = weight * (reach - d) / reach / d;
            push += away / d * w;
            pressure += w;
            if (e.id != EnemyID.Ghost && d < nearestDistance) { nearestDistance = d; nearest = away / d; }
        }

        var b = RoundManager.RoundBounds;
        var wall = new Vector2(Wall(me.X - b.Min.X) - Wall(b.Max.X - me.X), Wall(me.Y - b.Min.Y) - Wall(b.Max.Y - me.Y));
        push += wall * 1.5f;
        push += -me * 0.12f;   // room to dodge is in the middle: a corner is where two crabs pin it

        // Surrounded: the pushes cancel. Step sideways past the nearest threat, and keep to the side
        // chosen until the pushes no longer cancel: turning back and forth there is how it gets caught.
        if (pressure > 0.3f && push.Length() < 0.25f * pressure && nearestDistance < float.MaxValue)
        {
            var side = new Vector2(-nearest.Y, nearest.X);
            if (sidestep == 0) sidestep = Vector2.Dot(side, -me) < -0.01f ? -1 : 1;
            push = side * sidestep * pressure + nearest * 0.3f * pressure;
        }
        else sidestep = 0;

        push += TowardPickup(me, pressure);

        var want = Geometry.SafeNormalize(push);
        heading = Geometry.SafeNormalize(Vector2.Lerp(heading, want, 0.35f));
        input.SetGamepadStick(push.LengthSquared() < 1e-4f ? Vector2.Zero : heading);
    }

    /// <summary>
    /// On the home screen or the game-over summary (and the rate-us prompt over it), once it is
    /// fully shown (the summary read for a moment first), Enter presses its focused button (play,
    /// play again, later), as a player at the keyboard would. The revival offer is
    /// taken (Enter on WATCH) when a video is ready and declined (Escape) otherwise, and a video that
    /// has run to its end is closed (Enter on its close button), collecting the reward.
    /// </summary>
    private bool PressMenuButton(InputState input)
    {
        if (keyHeld > 0)
        {
            keyHeld--;
            input.SetKey(heldKey, keyHeld > 0);
            return true;
        }
        Key key;
        bool summary = Ready(GameDefines.loseDialogPath) != null;
        summaryFrames = summary ? summaryFrames + 1 : 0;
        if (Ready(GameDefines.rateUsDialogPath) != null || (summary && summaryFrames > SummaryReadingFrames) || Ready(GameDefines.homeDialogPath) != null || VideoToClose()) key = Key.Enter;
        else if (Ready(GameDefines.revivalAdsDialogPath) != null) key = AdsManager.Existing?.rewardedAd is { IsLoaded: true } ? Key.Enter : Key.Escape;
        else return false;
        input.SetGamepadStick(Vector2.Zero);
        input.SetKey(key, true);
        heldKey = key;
        keyHeld = 2;
        return true;
    }

    /// <summary>A video played to its end, with its close button up (Enter presses it): the reward is earned.</summary>
    private static bool VideoToClose() =>
        AdsManager.Existing?.rewardedAd is StandInRewardedVideo { RewardEarned: true, CloseButtonShown: true };

    private static BaseDialog Ready(string path) => UIManager.Find(path) is { state: DialogState.Ready } d ? d : null;

    private static float Wall(float distance) => distance < 1.2f ? (1.2f - distance) / 1.2f / Math.Max(distance, 0.1f) : 0f;
}
