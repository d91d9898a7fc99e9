namespace Skitter.Services;

/// <summary>Completed once the stored best score is above <see cref="score"/>.</summary>
public sealed class ScoreAchievement : Achievement
{
    public int score;

    public ScoreAchievement(string id, bool finish, int score) : base(id, finish) => this.score = score;

    public override bool IsFinish() => finish || DataManager.GetBestScore() > score;
}
