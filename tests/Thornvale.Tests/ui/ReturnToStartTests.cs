/*
 * Follows the pause panel's main menu button back to the Start scene. Each test opens the panel
 * through Paused; whether an item is then added to the record decides if MenuConfirmPanel comes up
 * between the click and the scene change, and both ways end with no current PlayerData.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ReturnToStartTests
{
    private static UiWorld Paused()
    {
        var world = UiWorld.Start();
        world.Click("Gameplay/Pause");
        return world;
    }

    [Fact]
    public void Without_progress_the_pause_panel_goes_back_to_the_start_screen_and_forgets_the_record()
    {
        using var world = Paused();
        world.Click("PausePanel/Card/MainMenu");
        Assert.False(world.Get<UIPanel>("MenuConfirmPanel").IsVisible());
        world.Host.StepSeconds(1.2f);
        Assert.Equal("Start", world.Scene.Name);
        Assert.Null(PlayerData.Get());
    }

    [Fact]
    public void With_progress_it_asks_first_stays_when_asked_and_leaves_without_saving()
    {
        using var world = Paused();
        world.Data.AddItemAt("wood", 0, 2, 0f);
        var question = world.Get<UIPanel>("MenuConfirmPanel");

        world.Click("PausePanel/Card/MainMenu");
        // Two seconds is longer than the 1.2 that complete the change elsewhere in these tests, so
        // still being in Test shows that it waits for an answer.
        world.Host.StepSeconds(2f);
        Assert.True(question.IsVisible());
        Assert.Equal("Test", world.Scene.Name);
        world.Click("MenuConfirmPanel/Card/Stay");
        Assert.False(question.IsVisible());

        world.Host.StepSeconds(0.3f);
        world.Click("PausePanel/Card/MainMenu");
        world.Host.StepSeconds(0.3f);
        world.Click("MenuConfirmPanel/Card/Leave");
        world.Host.StepSeconds(1.2f);
        Assert.Equal("Start", world.Scene.Name);
        Assert.Null(PlayerData.Get());
        // No data file on disk shows that leaving dropped the wood unsaved.
        Assert.Empty(Directory.GetFiles(Storage.DataFolder, "*.data"));
    }
}
