namespace Skitter.Services;

/// <summary>Completed by signing in to the games service.</summary>
public sealed class LoginAchievement : Achievement
{
    public LoginAchievement(string id, bool finish) : base(id, finish) { }

    public override bool IsFinish() => finish || (GameCenterManager.Existing?.authenticated ?? false);
}
