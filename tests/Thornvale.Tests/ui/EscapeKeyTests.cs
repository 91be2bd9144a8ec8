/*
 * Checks what the Escape key does depending on what is open: it closes a panel, pauses, resumes,
 * or answers the quit question. Each press goes through the host's input and one step, then the
 * panels and the pause state are read. The order of presses matters, as each starts from the state
 * the last one left.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class EscapeKeyTests
{
    private static void Escape(UiWorld world)
    {
        world.Host.Input.Tap(Key.Escape);
        world.Host.Step();
    }

    [Fact]
    public void Escape_closes_the_open_panel_first_then_pauses_and_resumes()
    {
        using var world = UiWorld.Start();
        var game = TheGame.Get()!;
        var search = world.Get<UIPanel>("SearchPanel");
        var settings = world.Get<SettingsPanel>("SettingsPanel");
        var pause = world.Get<UIPanel>("PausePanel");
        world.Click("Gameplay/Search");
        Assert.True(search.IsVisible());

        Escape(world);
        Assert.False(search.IsVisible());
        Assert.False(game.IsPaused());

        Escape(world);
        // The panel is checked along with the pause, so one more step is given for it to follow.
        world.Host.Step();
        Assert.True(game.IsPaused() && pause.IsVisible());

        world.Click("PausePanel/Card/Settings");
        Assert.True(settings.IsVisible());
        // Settings was opened from the pause panel, so this press closes only settings and the
        // game stays paused.
        Escape(world);
        Assert.False(settings.IsVisible());
        Assert.True(game.IsPaused());

        Escape(world);
        world.Host.Step();
        Assert.False(game.IsPaused() || pause.IsVisible());
    }

    [Fact]
    public void Escape_answers_the_quit_question_with_stay_and_does_nothing_after_death()
    {
        using var world = UiWorld.Start();
        var game = TheGame.Get()!;
        world.Data.AddItemAt("wood", 0, 2, 0f);
        // With wood in the bag the close is refused and the question is put to the player instead.
        Assert.False(QuitConfirm.AllowClose(world.Scene));
        Escape(world);
        Assert.False(world.Get<UIPanel>("QuitPanel").IsVisible());
        Assert.False(game.IsPaused());

        world.UI.ShowGameOver();
        Escape(world);
        // Pressed twice, so a first press that merely closed something could not hide a pause on
        // the second.
        Escape(world);
        Assert.False(game.IsPaused());
        Assert.True(world.UI.game_over_panel!.IsVisible());
    }
}
