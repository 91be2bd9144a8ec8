/*
 * Drives the start scene through taps on its menu and reads back the active scene, the player
 * record and the quit flag. xUnit builds a new instance of the class for each test case, so the
 * field initialiser gives each case its own StartScreen and Dispose tears it down. StartScreen
 * sets and resets process-wide state such as PlayerData, Storage.DataFolder and Log.Sink, so two
 * of them must not be alive at once.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class StartSceneTests : IDisposable
{
    private StartScreen start = new();

    /// <summary>
    /// Read through the field at each use, so it follows when a test replaces the start screen with
    /// one of another size.
    /// </summary>
    private HeadlessHost host => start.Host;

    public void Dispose() => start.Dispose();

    private void Click(string path) => start.Click(path);

    [Fact]
    public void The_game_starts_on_the_start_screen_with_its_menu()
    {
        Assert.Equal("Start", host.Scene.Name);
        var menu = host.Scene.Find("StartUI")!.Find("Menu")!;
        // Inactive children are dropped first, and the order of the children is part of the check.
        var captions = menu.Children.Where(c => c.ActiveSelf).Select(c => c.Find("Label")!.GetComponent<UiText>()!.Text);
        Assert.Equal(["开始游戏", "选择存档", "新游戏", "设置", "退出"], captions);
    }

    [Fact]
    public void Start_opens_the_loading_screen_and_keeps_the_last_save()
    {
        PlayerData.NewGame();
        var record = PlayerData.Get();
        Click("Menu/Start");
        // Build index 2 is the empty scene that StartScreen registers in place of the loading
        // screen.
        Assert.Equal(2, host.Scene.BuildIndex);
        Assert.Same(record, PlayerData.Get());
    }

    [Fact]
    public void New_game_starts_a_fresh_record_before_the_loading_screen()
    {
        PlayerData.NewGame();
        var record = PlayerData.Get()!;
        record.AddItemAt("wood", 0, 5, 0f);
        Click("Menu/NewGame");
        Assert.Equal(2, host.Scene.BuildIndex);
        Assert.NotSame(record, PlayerData.Get());
        Assert.Empty(PlayerData.Get()!.inventory);
    }

    [Fact]
    public void Quit_ends_the_run()
    {
        Click("Menu/Quit");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_start_screen_shows_and_hides_panels_and_ignores_a_missing_one()
    {
        var login = host.Scene.FindComponent<LoginUI>()!;
        var o = host.Scene.CreateObject("Panel");
        o.AddComponent(new OpacityGroup { Alpha = 0f });
        var panel = o.AddComponent<UIPanel>();
        login.ShowUIpanel(panel);
        Assert.True(panel.IsVisible());
        login.HideUIpanel(panel);
        Assert.False(panel.IsVisible());
        // With null there is nothing to assert: the test passes if neither call throws.
        login.ShowUIpanel(null);
        login.HideUIpanel(null);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(2560, 1080)]
    public void The_menu_fits_the_window_and_each_button_takes_its_own_taps(int width, int height)
    {
        // The default screen has to go before the next is built: its Dispose resets the same
        // statics the new constructor sets, so the other order would clear the new data folder and
        // log sink.
        start.Dispose();
        start = new StartScreen(width, height);
        var ui = host.Scene.GetSystem<UiSystem>()!;
        foreach (var button in host.Scene.FindComponents<UiButton>())
        {
            var r = button.Object.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width && r.Bottom <= height, $"{button.Object.Name} {r}");
            // A button's centre may be covered by its own direct child, such as the label, but not
            // by another widget.
            var hit = ui.Raycast(r.Center);
            Assert.True(hit != null && (hit.Value.Object == button.Object || hit.Value.Object.Parent == button.Object), button.Object.Name);
        }
    }
}
