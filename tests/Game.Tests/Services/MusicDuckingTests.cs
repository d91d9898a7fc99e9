using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.Services;

/// <summary>The music in the running game goes down under the pause screen and the settings, and comes back as play goes on.</summary>
public sealed class MusicDuckingTests
{
    private static float Ducked(GameFixture g) => SoundManager.Existing.musicSource.Volume;

    [Fact]
    public void The_pause_screen_lowers_the_music_and_it_comes_back_when_the_round_goes_on()
    {
        using var g = new GameFixture();
        g.UntilPlay();
        float full = Ducked(g);
        Assert.True(full > 0.5f);
        g.Tap(Key.Escape);
        g.Frames(30);                                   // the round is frozen: the glide runs on the real clock
        Assert.Equal(full * 0.4f, Ducked(g), 3);
        g.Tap(Key.Escape);
        g.Frames(40);
        Assert.False(RoundManager.isPause);
        Assert.Equal(full, Ducked(g), 4);
    }

    [Fact]
    public void The_settings_from_the_home_screen_lower_the_music_until_they_close()
    {
        using var g = new GameFixture(autostart: false);
        g.Frames(5);
        float full = Ducked(g);
        UIManager.ShowDialog(GameDefines.settingDialogPath);
        g.Frames(6);
        float gliding = Ducked(g);
        Assert.InRange(gliding, full * 0.41f, full * 0.99f);   // on its way down, not a jump
        g.Frames(20);
        Assert.Equal(full * 0.4f, Ducked(g), 3);
        UIManager.HideDialog(GameDefines.settingDialogPath);
        g.Frames(30);
        Assert.Equal(full, Ducked(g), 4);
    }
}
