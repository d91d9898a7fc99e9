using System.Numerics;
using Skitter.Platform;
using Xunit;

namespace Skitter.Game.Tests.UI;

/// <summary>
/// The screens with keys alone and with hurried clicks, from the shipped templates in the running
/// game: Escape is "back" on whichever screen is on top, every control can be reached, the focus
/// comes back where it was, and a press that changes the screen never acts on the next one.
/// </summary>
public sealed class BackAndKeysTests
{
    private static T Find<T>(string path) where T : BaseDialog => (T)UIManager.Find(path);

    private static bool Up(string path) => UIManager.Find(path) is { state: not DialogState.Hide };

    private static GameFixture AtHome()
    {
        var g = new GameFixture(autostart: false, waves: false);
        try
        {
            g.Frames(40);
            // The local board signs in from a thread of its own: a screen asked for before that answer would come twice.
            g.Settle(() => GameCenterManager.Existing?.authenticated == true);
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
    }

    private static void Press(GameFixture g, Key key)
    {
        g.Tap(key);
        g.Frames(2);
    }

    /// <summary>A click of the mouse on the middle of a control, as the window delivers one.</summary>
    private static void Click(GameFixture g, Component control)
    {
        var at = control.Entity.GetComponent<UIRect>().ScreenCenter;
        g.Input = (_, input) => input.SetPointer(at, true);
        g.Frames(1);
        g.Input = (_, input) => input.SetPointer(at, false);
        g.Frames(1);
        g.Input = null;
    }

    [Theory]
    [InlineData("shop", "home")]
    [InlineData("leaderboard", "home")]
    [InlineData("achievements", "leaderboard")]
    [InlineData("settings", "home")]
    [InlineData("rate", "lose")]
    [InlineData("lose", "home")]
    public void Escape_backs_out_of_the_top_screen_to_the_one_it_leads_back_to(string screen, string backTo)
    {
        using var g = AtHome();
        var home = Find<HomeDialog>(GameDefines.homeDialogPath);
        string path = screen switch
        {
            "shop" => GameDefines.shopDialogPath,
            "leaderboard" => GameDefines.leaderboardDialogPath,
            "achievements" => GameDefines.achievementsDialogPath,
            "settings" => GameDefines.settingDialogPath,
            "rate" => GameDefines.rateUsDialogPath,
            _ => GameDefines.loseDialogPath,
        };
        switch (screen)
        {
            case "shop": home.OpenShop(); break;
            case "leaderboard": home.OpenLeaderboard(); break;
            case "achievements":
                home.OpenLeaderboard();
                g.Settle(() => Up(GameDefines.leaderboardDialogPath));   // the games service answers in its own time
                g.Frames(30);
                Find<LeaderboardDialog>(GameDefines.leaderboardDialogPath).OpenAchievements();
                break;
            case "settings": home.OpenSetting(); break;
            default:
                home.OnHide();
                UIManager.ShowDialog(GameDefines.loseDialogPath);
                if (screen == "rate") { g.Frames(30); UIManager.ShowDialog(GameDefines.rateUsDialogPath); }
                break;
        }
        g.Settle(() => Up(path));
        g.Frames(30);
        Press(g, Key.Escape);
        Assert.False(Up(path));
        string backPath = backTo switch
        {
            "home" => GameDefines.homeDialogPath,
            "leaderboard" => GameDefines.leaderboardDialogPath,
            _ => GameDefines.loseDialogPath,
        };
        Assert.True(Up(backPath), $"{backTo} is not up after Escape on {screen}");
        if (screen == "rate") Assert.Equal(2, DataManager.Instance.rateUs);   // later, not never

        // One press backs out of one screen only: the one beneath stays.
        g.Frames(30);
        if (backTo == "home") { Press(g, Key.Escape); Assert.True(Up(GameDefines.homeDialogPath)); }
    }

    [Fact]
    public void Every_control_of_the_settings_and_the_name_field_can_be_reached_with_keys_and_used()
    {
        using var g = AtHome();
        Find<HomeDialog>(GameDefines.homeDialogPath).OpenSetting();
        g.Frames(30);
        var settings = Find<SettingDialog>(GameDefines.settingDialogPath);
        var reached = new HashSet<string>();
        for (int i = 0; i < 20; i++)
        {
            Press(g, Key.Tab);
            if (g.Scene.UI.Focused is { } f) reached.Add(f.Entity.Name);
        }
        Assert.Contains("Slider", reached);
        var slider = settings.musicVolume;
        while (g.Scene.UI.Focused?.Entity != slider.Entity) Press(g, Key.Tab);
        float before = slider.Value;
        Press(g, Key.Left);
        Assert.Equal(before - 5, slider.Value);
        Assert.Equal(before - 5, SoundManager.Instance.MusicVolume);
        Assert.Same(slider.Entity, g.Scene.UI.Focused.Entity);   // Left moved the value, not the focus
        Press(g, Key.Escape);
        g.Frames(20);

        Find<HomeDialog>(GameDefines.homeDialogPath).OpenLeaderboard();
        g.Settle(() => Up(GameDefines.leaderboardDialogPath));
        g.Frames(30);
        var field = Find<LeaderboardDialog>(GameDefines.leaderboardDialogPath).playerName;
        for (int i = 0; i < 12 && g.Scene.UI.Focused?.Entity != field.Entity; i++) Press(g, Key.Tab);
        Assert.Same(field.Entity, g.Scene.UI.Focused?.Entity);
        Press(g, Key.Enter);
        Assert.True(field.IsEditing);
        Assert.True(field.Selection.Entity.ActiveSelf);           // the whole name is shown taken
        Press(g, Key.Escape);                                     // puts the old name back, and only that
        Assert.False(field.IsEditing);
        Assert.True(Up(GameDefines.leaderboardDialogPath));
    }

    [Fact]
    public void Closing_the_settings_gives_the_focus_back_to_the_gear_that_opened_them()
    {
        using var g = AtHome();
        var home = Find<HomeDialog>(GameDefines.homeDialogPath);
        var gear = home.Entity.FindChild("Settings").GetComponent<UIButton>();
        while (g.Scene.UI.Focused != gear) Press(g, Key.Tab);
        Press(g, Key.Enter);
        g.Frames(30);
        Assert.True(Up(GameDefines.settingDialogPath));
        Press(g, Key.Escape);
        g.Frames(20);
        Assert.Same(gear, g.Scene.UI.Focused);
    }

    [Fact]
    public void Left_from_a_calmer_switch_never_jumps_far_aside_to_the_contact_button()
    {
        using var g = AtHome();
        Find<HomeDialog>(GameDefines.homeDialogPath).OpenSetting();
        g.Frames(30);
        var settings = Find<SettingDialog>(GameDefines.settingDialogPath);
        var shake = settings.reducedShakeText.Entity.Parent.GetComponent<UIButton>();
        g.Scene.UI.SetFocus(shake);
        Press(g, Key.Left);
        Assert.NotSame(settings.link, g.Scene.UI.Focused);
    }

    [Fact]
    public void A_double_click_on_the_summarys_home_button_goes_home_and_opens_nothing_there()
    {
        using var g = AtHome();
        Find<HomeDialog>(GameDefines.homeDialogPath).OnHide();
        var lose = UIManager.ShowDialog<LoseDialog>(GameDefines.loseDialogPath);
        g.Frames(40);
        var homeButton = lose.Entity.FindChild("Home").GetComponent<UIButton>();
        Click(g, homeButton);
        Click(g, homeButton);                       // the second press of the double click
        g.Frames(40);
        Assert.True(Up(GameDefines.homeDialogPath));
        Assert.False(Up(GameDefines.settingDialogPath));
        Assert.False(Up(GameDefines.shopDialogPath));
        Assert.False(Up(GameDefines.leaderboardDialogPath));

        // Once the screen has settled, a click acts again.
        Click(g, Find<HomeDialog>(GameDefines.homeDialogPath).Entity.FindChild("Settings").GetComponent<UIButton>());
        Assert.True(Up(GameDefines.settingDialogPath));
    }
}
