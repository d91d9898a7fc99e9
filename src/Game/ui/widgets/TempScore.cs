using Skitter.Platform;

namespace Skitter.UI;

/// <summary>The round's score label: on every change it punches and counts quickly up to the new score.</summary>
public sealed class TempScore : Component, IAwake, IOnEnable, IOnDisable
{
    public UILabel scoreText;
    public int score;

    private Sequence cachedSequence;
    private Tween count;
    private Action<int> onScore;
    private Action<int> showCount;
    private Action resetScale;

    void IAwake.Awake()
    {
        scoreText ??= GetComponent<UILabel>();
        onScore = SyncScore;
        // Writing score at every step keeps it at the last number counted, which is where the next
        // count starts.
        showCount = v => { score = v; scoreText?.SetNumber(v); };
        resetScale = () => Entity.LocalScale = System.Numerics.Vector2.One;
    }

    void IOnEnable.OnEnable()
    {
        scoreText?.SetNumber(RoundManager.Existing?.TempScore ?? 0);
        this.RegisterListener(EventID.SyncTempScore, onScore);
    }

    void IOnDisable.OnDisable() => this.RemoveListener(EventID.SyncTempScore, onScore);

    public void SyncScore(int target)
    {
        if (cachedSequence != null && cachedSequence.IsActive) cachedSequence.Kill(true);
        // One sequence, made at the first change and played again at every later one.
        if (cachedSequence == null)
        {
            count = Tweens.Count(score, target, 0.5f, showCount);
            cachedSequence = Tweens.Sequence()
                .Append(Entity.TweenPunchScale(new System.Numerics.Vector2(0.4f, 0.4f), 0.5f, 10, 1f))
                .Join(count);
            cachedSequence.OnComplete(resetScale).SetLink(Entity).SetKept();
            return;
        }
        count.SetCountRange(score, target);
        cachedSequence.Restart();
    }
}
