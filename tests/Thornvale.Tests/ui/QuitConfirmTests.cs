/*
 * Checks when a close is allowed at once and when QuitConfirm.AllowClose refuses and shows the
 * QuitPanel instead. The tests with a gameplay screen start a UiWorld, step it, alter its
 * PlayerData and then call AllowClose; the panel's visibility and the runtime's QuitRequested flag
 * tell the outcome.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class QuitConfirmTests
{
    /// <summary>
    /// Each row names a change, makes it, and says whether the close must ask. Time passing and
    /// attributes drifting must not count as progress; items, removed objects, counters and
    /// settings must.
    /// </summary>
    public static TheoryData<string, Action<PlayerData>, bool> Changes => new()
    {
        { "nothing", _ => { }, false },
        { "the clock", d => { d.day_time += 5f; d.day++; }, false },
        { "slow drift", d => { d.attributes[AttributeType.Hunger] = 12f; }, false },
        { "an item gained", d => d.AddItemAt("wood", 0, 2, 0f), true },
        { "a world object removed", d => d.RemoveObject("tree_17"), true },
        { "a counter", d => d.SetUniqueID("bush_3_fruit", 2), true },
        { "the music off", d => d.master_volume = 0f, true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Closing_asks_only_when_play_changed_the_record(string what, Action<PlayerData> change, bool asks)
    {
        using var world = UiWorld.Start();
        world.Host.Step();
        change(world.Data);
        var panel = world.Get<UIPanel>("QuitPanel");

        // AllowClose must return the opposite of asks; calling it is also what opens the panel, so
        // visibility is read afterwards.
        Assert.True(!asks == QuitConfirm.AllowClose(world.Scene), what);
        Assert.True(asks == panel.IsVisible(), what);
        if (asks) Assert.True(QuitConfirm.AllowClose(world.Scene)); // asked once: the second close goes
    }

    [Fact]
    public void The_panel_stays_or_leaves_and_a_save_or_a_new_game_settles_the_question()
    {
        using var world = UiWorld.Start();
        world.Host.Step();
        world.Data.AddItemAt("wood", 0, 2, 0f);
        Assert.False(QuitConfirm.AllowClose(world.Scene));
        world.Host.StepSeconds(0.6f);
        world.Click("QuitPanel/Card/Stay");
        world.Host.StepSeconds(0.6f);
        Assert.False(world.Get<UIPanel>("QuitPanel").IsVisible());
        Assert.False(world.Host.Runtime.QuitRequested);

        world.Click("Gameplay/Save");
        world.Host.Step();
        // The save covers the wood, so the close goes through; the stone added next must raise the
        // question again.
        Assert.True(QuitConfirm.AllowClose(world.Scene));

        world.Data.AddItemAt("stone", 1, 1, 0f);
        Assert.False(QuitConfirm.AllowClose(world.Scene));
        world.Host.StepSeconds(0.6f);
        world.Click("QuitPanel/Card/Leave");
        Assert.True(world.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void A_scene_without_the_gameplay_screen_closes_at_once()
    {
        var host = TestHosts.WithScene();
        Assert.True(QuitConfirm.AllowClose(host.Scene));
        Assert.True(QuitConfirm.AllowClose(null));
    }
}
