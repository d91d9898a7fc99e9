using Skitter.Platform;

namespace Skitter.UI;

/// <summary>
/// Teaches the game in a player's first rounds: the first time each enemy kind is announced, one
/// line says what it does, and before the first pair of walkers the core move is shown. Each line
/// comes once in a player's life (remembered in the save) and never to the autoplayer unless asked.
/// Lines asked for while one shows wait their turn.
/// </summary>
public sealed class Callouts : Component, IOnEnable, IOnDisable, IUpdate
{
    public UILabel text;
    /// <summary>What shows while a line is up (the label on its backing).</summary>
    public Entity shown;
    /// <summary>Seconds of play each line stays up.</summary>
    public float showFor = 3.5f;

    /// <summary>Whether lines are shown at all in this run (off for the autoplayer unless --callouts).</summary>
    public static bool LinesOn { get; set; } = true;

    /// <summary>The save's record of the lines already shown: one bit per line.</summary>
    public const string SEEN_KEY = "calloutsSeen";

    public const int PairLine = 4;
    public static readonly string[] Lines =
    {
        "CRAB: walks straight at you",
        "CHASER: follows you, turning slowly",
        "GHOST: drifts across and shoves you along",
        "BOMBER: blows up after a while, or at once if touched",
        "Lure them into each other: step out of their way!",
    };

    private static Callouts current;
    private readonly int[] waiting = new int[Lines.Length];
    private int waitingCount;
    private float left;

    void IOnEnable.OnEnable() => current = this;

    void IOnDisable.OnDisable()
    {
        if (current == this) current = null;
        waitingCount = 0;
        left = 0f;
        shown?.SetActive(false);
    }

    /// <summary>A warning of this kind is up: its line, if the player has not had it.</summary>
    public static void KindAnnounced(EnemyID kind) => current?.Ask((int)kind);

    /// <summary>A pattern with two or more walkers is placed: the core move, if the player has not had it.</summary>
    public static void PairAnnounced() => current?.Ask(PairLine);

    /// <summary>Lines shown so far in this player's life, as the save holds them.</summary>
    public static int Seen(Scene scene) => scene?.Settings?.GetInt(SEEN_KEY, 0) ?? 0;

    private void Ask(int line)
    {
        if (!LinesOn || (uint)line >= (uint)Lines.Length) return;
        var store = Scene.Settings;
        int seen = Seen(Scene);
        if ((seen & (1 << line)) != 0) return;
        store?.SetInt(SEEN_KEY, seen | (1 << line));
        if (left > 0f) { if (waitingCount < waiting.Length) waiting[waitingCount++] = line; return; }
        Show(line);
    }

    private void Show(int line)
    {
        if (text != null) text.Text = Lines[line];
        shown?.SetActive(true);
        left = showFor;
    }

    void IUpdate.Update()
    {
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left > 0f) return;
        if (waitingCount > 0)
        {
            int next = waiting[0];
            Array.Copy(waiting, 1, waiting, 0, --waitingCount);
            Show(next);
        }
        else shown?.SetActive(false);
    }
}
