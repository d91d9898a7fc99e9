namespace Skitter.Services;

/// <summary>One achievement the game checks: its games-service identifier and the rule that completes it.</summary>
public abstract class Achievement
{
    public string id;
    /// <summary>Counts as finished whatever the rule says.</summary>
    public bool finish;

    protected Achievement(string id, bool finish)
    {
        this.id = id;
        this.finish = finish;
    }

    public virtual bool IsFinish() => finish;
}
