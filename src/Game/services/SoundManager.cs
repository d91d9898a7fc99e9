namespace Skitter;

/// <summary>The sound relays. The game has no sounds yet, so they do nothing.</summary>
public static class SoundManager
{
    public static void PlayMusic() { }

    public static void PlayFx(SoundName name) { }
}
