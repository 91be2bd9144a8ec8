/*
 * Checks the gameplay interface as a whole: pause, music button, counters, damage flash, hiding,
 * read panel and game over. Each test starts a UiWorld with the game loop, acts through a click, a
 * game call or a FakeUICharacter, then steps the headless host and reads the widgets by path. Time
 * only moves when the host is stepped, so the waits are exact game time and decide which fades and
 * scheduled hides have run. The character is created in the build callback, after the interface is
 * spawned but before the scene's first frame.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TheUITests
{
    [Fact]
    public void The_pause_button_toggles_the_game_and_the_pause_panel_follows_it()
    {
        using var world = UiWorld.Start();
        var panel = world.Get<UIPanel>("PausePanel");
        Assert.Same(world.UI, UiLinks.Current); // the controls and the camera reach the screen through it
        world.Click("Gameplay/Pause");
        Assert.True(TheGame.Get()!.IsPaused());
        world.Host.StepSeconds(0.3f);
        Assert.True(panel.IsVisible());
        Assert.True(UiLinks.Current!.IsBlockingPanelOpened());

        world.Click("PausePanel/Card/Resume");
        Assert.False(TheGame.Get()!.IsPaused());
        // The panel's object is switched off only once its fade-out has ended, so the wait is
        // needed before ActiveSelf is read.
        world.Host.StepSeconds(0.3f);
        Assert.False(panel.Object.ActiveSelf);
        Assert.False(world.UI.IsBlockingPanelOpened());

        // No click is involved here: one frame is enough for the panel to pick up the paused state
        // from the game itself.
        TheGame.Get()!.Pause(); // pausing from elsewhere shows the panel too
        world.Host.Step();
        Assert.True(panel.IsVisible());
    }

    /// <summary>
    /// A volume above 0.1 goes to 0 and any other goes to 1. The old level is not remembered: 0.5
    /// becomes 0, and the next press would give 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "icon_speaker_off")]
    [InlineData(0.1f, 1f, "icon_speaker_on")]  // 0.1 is not above 0.1
    [InlineData(0.5f, 0f, "icon_speaker_off")]
    [InlineData(0f, 1f, "icon_speaker_on")]
    public void The_music_button_switches_the_master_volume_and_its_icon(float before, float after, string icon)
    {
        using var world = UiWorld.Start();
        world.Data.master_volume = before;
        world.Click("Gameplay/Music");
        world.Host.Step();
        Assert.Equal(after, world.Data.master_volume);
        Assert.Equal(icon, world.Get<UiImage>("Gameplay/Music/Icon").Sprite!.Name);
        // The stored setting and the actual output are checked apart, as a change to the record
        // alone would not be heard.
        Assert.Equal(after, AudioOutput.Volume);
    }

    [Fact]
    public void The_key_counter_shows_the_stored_count_and_the_captions_follow_the_game()
    {
        FakeUICharacter? character = null;
        // The count is stored in prepare, which runs before the scene is built, so the interface
        // finds 4 when it starts.
        using var world = UiWorld.Start(prepare: () => Preferences.SetInt("keycount", 4),
            build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        world.Host.Step();
        Assert.Equal("4", world.Get<UiText>("Gameplay/Keys/Count").Text);
        Preferences.SetInt("curkey", 2);
        SaveSystem.GetLastSave(); // the last-save lookup puts back the count of the last save
        // No frame is stepped after GetLastSave, so the caption must change from 4 to 2 within
        // that call.
        Assert.Equal("2", world.Get<UiText>("Gameplay/Keys/Count").Text);

        var caption = world.Get<UiText>("Gameplay/BuildMode");
        // Both captions are checked as disabled first, so the later checks show a change and not a
        // starting state.
        Assert.False(caption.Enabled);
        character!.BuildMode = true;
        world.Host.Step();
        Assert.True(caption.Enabled);

        var cursor = world.Get<UiImage>("Gameplay/TpsCursor");
        Assert.False(cursor.Enabled);
        world.Host.Runtime.Input.PointerLocked = true;
        world.Host.Step();
        Assert.True(cursor.Enabled);
    }

    [Fact]
    public void A_hit_flashes_red_for_a_second_and_each_hit_runs_its_own_flash()
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        world.Host.Step();
        var flash = world.Get<UIPanel>("DamageFX");
        // The interface must have hooked onDamaged by now, since calling it while null would
        // throw.
        character!.onDamaged!();
        world.Host.StepSeconds(0.5f);
        // Hits at 0 s and 0.5 s schedule hides at 1 s and 1.5 s. The check at 1.05 s falls after
        // the first hide and before the second.
        character.onDamaged!();
        world.Host.StepSeconds(0.55f);
        Assert.False(flash.IsVisible()); // the first flash's hide ends the second one early
        // Moves on to 1.55 s, past the second hide at 1.5 s, which would otherwise cut the third
        // flash short. That flash is then seen at 2.05 s and gone at 2.6 s.
        world.Host.StepSeconds(0.5f);
        character.onDamaged!();
        world.Host.StepSeconds(0.5f);
        Assert.True(flash.IsVisible());
        Assert.True(flash.GetAlpha() > 0.9f);
        world.Host.StepSeconds(0.55f);
        Assert.False(flash.IsVisible());
    }

    [Fact]
    public void Hiding_the_interface_fades_the_whole_gameplay_overlay_but_not_the_panels()
    {
        using var world = UiWorld.Start();
        world.UI.HideUI();
        Assert.True(world.UI.IsHidden());
        // Read before any step: HideUI sets the opacity at once instead of fading it.
        Assert.Equal(0f, world.Get<OpacityGroup>("Gameplay").Alpha);
        world.Host.Step();
        // An overlay at zero opacity must also stop taking taps, so the ray at the centre of the
        // save button finds nothing.
        Assert.Null(world.Scene.GetSystem<UiSystem>()!.Raycast(world.Get<RectTransform>("Gameplay/Save").ScreenRect.Center));
        world.UI.ShowUI();
        Assert.False(world.UI.IsHidden());
        Assert.Equal(1f, world.Get<OpacityGroup>("Gameplay").Alpha);
    }

    [Fact]
    public void The_read_panel_shows_a_page_until_its_button_is_pressed()
    {
        using var world = UiWorld.Start();
        ReadPanel.Get()!.ShowPanel("旧笔记", "第一天：船沉了。");
        world.Host.StepSeconds(0.6f);
        Assert.Equal("旧笔记", world.Get<UiText>("ReadPanel/Card/Title").Text);
        Assert.Equal("第一天：船沉了。", world.Get<UiText>("ReadPanel/Card/Desc").Text);
        Assert.True(world.UI.IsBlockingPanelOpened());
        world.Click("ReadPanel/Card/OK");
        world.Host.StepSeconds(0.6f);
        Assert.False(ReadPanel.Get()!.IsVisible());
        Assert.False(world.UI.IsBlockingPanelOpened());
    }

    [Fact]
    public void Game_over_clears_the_selection_and_stays_up()
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        world.Host.Step();
        world.UI.ShowGameOver();
        // Three seconds is long enough for the fade-in to finish and for a short timed hide to
        // show itself. Full opacity afterwards means the panel stays.
        world.Host.StepSeconds(3f);
        Assert.True(world.Get<UIPanel>("GameOverPanel").GetAlpha() == 1f);
        // Exactly one cancel: showing the panel must not repeat it on later frames.
        Assert.Equal(1, character!.BuildsCancelled);
        Assert.True(world.UI.IsBlockingPanelOpened());
    }
}
