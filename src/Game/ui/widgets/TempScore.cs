using Skitter.Platform;

namespace Skitter;

/// <summary>The round's score label: on every change it punches and counts quickly up to the new score.</summary>
public sealed class TempScore : Component, IAwake, IOnEnable, IOnDisable
{
    public UILabel scoreText;
    public int score;

    private Sequence cachedSequence;
    private Action<object> onScore;
    private Action<int> showCount;
    private Action resetScale;

    void IAwake.Awake()
    {
        scoreText ??= GetComponent<UILabel>();
        onScore = SyncScore;
        showCount = v => { score = v; scoreText?.SetNumber(v); };
        resetScale = () => Entity.LocalScale = System.Numerics.Vector2.One;
    }

    void IOnEnable.OnEnable()
    {
        scoreText?.SetNumber(RoundManager.Existing?.TempScore ?? 0);
        this.RegisterListener(EventID.SyncTempScore, onScore);
    }

    void IOnDisable.OnDisable() => this.RemoveListener(EventID.SyncTempScore, onScore);

    public void SyncScore(object data)
    {
        int target = data is int v ? v : 0;
        if (cachedSequence != null && cachedSequence.IsActive) cachedSequence.Kill(true);
        var seq = Tweens.Sequence();
        seq.Append(Entity.TweenPunchScale(new System.Numerics.Vector2(0.4f, 0.4f), 0.5f, 10, 1f));
        seq.Join(Tweens.Count(score, target, 0.5f, showCount));
        seq.OnComplete(resetScale).SetLink(Entity);
        cachedSequence = seq;
    }
}
