/*
 * Checks the overlay shown while the character sleeps or rests: its fade, texts, fast clock and
 * the ways to get up. Both tests start a world with the action menu, create a bed or bench and run
 * its first action directly, then step the host and read the overlay. The overlay follows the
 * character's state and also whether the interface is hidden, so the tests change each of these in
 * turn.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SleepOverlayTests
{
    // Half a game hour per real second at normal speed; eight times that while asleep or resting.
    private static CharacterWorld Start() => CharacterWorld.Start(hoursPerSecond: 0.5f, build: scene =>
        scene.Spawn(((FileContentStore)ContentStore.Current!).FindTemplate("ActionSelector")!));

    private static SleepOverlay Overlay(CharacterWorld world) => world.Scene.FindComponent<SleepOverlay>(includeInactive: true)!;

    /// <summary>Minutes since the first day began, read off the clock line.</summary>
    private static int ClockMinutes(SleepOverlay overlay)
    {
        var m = Regex.Match(overlay.clock!.Text, @"DAY (\d+) · (\d+):(\d\d)");
        Assert.True(m.Success, overlay.clock.Text);
        // The day number is multiplied as it stands, so DAY 1 · 06:30 gives 1440 + 390 = 1830. The
        // test uses only the difference between two readings, so the starting offset cancels out.
        return int.Parse(m.Groups[1].Value) * 1440 + int.Parse(m.Groups[2].Value) * 60 + int.Parse(m.Groups[3].Value);
    }

    [Theory]
    [InlineData("bed", "睡觉中…", "醒来", false)]
    [InlineData("bed", "睡觉中…", "醒来", true)]
    [InlineData("bench", "休息中…", "起身", false)]
    [InlineData("bench", "休息中…", "起身", true)]
    public void Sleeping_or_resting_darkens_the_screen_says_so_with_the_fast_clock_and_a_tap_or_the_action_key_gets_up(
        string construction, string caption, string wake_word, bool by_key)
    {
        using var world = Start();
        var place = Construction.Create(ConstructionData.Get(construction)!, new Vector3(1.2f, 0, 0))!;
        world.Host.Step();
        var overlay = Overlay(world);
        Assert.False(overlay.panel!.IsVisible());
        var start = world.Player.Transform.Position;

        var select = place.GetSelectable()!;
        // The action is run without going through the menu, so the bed's or bench's first action
        // must be the one that sleeps or rests.
        select.actions[0].DoAction(world.Player, select);
        bool sleeping = construction == "bed";
        Assert.True(sleeping ? world.Player.IsSleeping() : world.Player.IsResting());

        // The veil comes in smoothly, not at once.
        world.Host.StepSeconds(0.3f);
        float early = overlay.panel.GetAlpha();
        // The wide range accepts different fade curves but rejects a veil that is missing or
        // already full after 0.3 seconds.
        Assert.InRange(early, 0.05f, 0.8f);
        world.Host.StepSeconds(1f);
        Assert.Equal(1f, overlay.panel.GetAlpha());
        Assert.Equal(caption, overlay.caption!.Text);
        Assert.Contains(wake_word, overlay.hint!.Text);
        Assert.Contains("空格", overlay.hint.Text);
        Assert.Equal(sleeping ? overlay.sleep_veil : overlay.rest_veil, overlay.veil!.Color);
        Assert.True(overlay.rest_veil.A < overlay.sleep_veil.A, "resting darkens less than sleeping");

        // Eight times half an hour per second: four game hours pass in a real second.
        Assert.Contains("×8", overlay.clock!.Text);
        int before = ClockMinutes(overlay);
        world.Host.StepSeconds(0.5f);
        // Half a second at four game hours per second is 120 minutes; the 20 either way allow for
        // whole minutes and step timing.
        Assert.InRange(ClockMinutes(overlay) - before, 100, 140);

        if (by_key) world.Host.Press(Key.Space);
        else world.Host.Tap(new Vector2(world.Host.Input.ScreenWidth / 2f, world.Host.Input.ScreenHeight * 0.8f));

        Assert.False(world.Player.IsSleeping());
        Assert.False(world.Player.IsResting());
        Assert.Equal(1f, world.Game.speed_multiplier);
        // The panel counts as hidden as soon as the character is up, though its object stays
        // active until the fade ends; the last check waits for that.
        Assert.False(overlay.panel.IsVisible());
        // Only the sleeper's position is compared with the one noted before lying down.
        if (sleeping) Assert.True(Vector3.Distance(world.Player.Transform.Position, start) < 0.05f, "up where it lay down");
        // Getting up neither walks anywhere nor reaches for the bed or bench.
        world.Host.StepSeconds(1.5f);
        Assert.False(world.Player.auto_move);
        Assert.False(ActionSelector.Get()!.IsVisible());
        Assert.False(world.Player.IsSleeping() || world.Player.IsResting());
        Assert.False(overlay.panel.Object.ActiveSelf, "faded out and switched off");
    }

    [Fact]
    public void The_veil_steps_aside_while_the_interface_is_hidden_and_a_tap_elsewhere_reaches_the_world_again_once_awake()
    {
        using var world = Start();
        var bed = Construction.Create(ConstructionData.Get("bed")!, new Vector3(1.2f, 0, 0))!;
        world.Host.Step();
        var overlay = Overlay(world);
        bed.GetSelectable()!.actions[0].DoAction(world.Player, bed.GetSelectable()!);
        world.Host.StepSeconds(1.5f);
        Assert.True(overlay.panel!.IsVisible());

        world.UI.HideUI();
        world.Host.Step();
        // Hiding the interface affects only the veil. The sleep goes on, so showing the interface
        // again brings the veil back without a new action.
        Assert.False(overlay.panel.IsVisible());
        Assert.True(world.Player.IsSleeping(), "hiding the interface does not wake the sleeper");
        world.UI.ShowUI();
        world.Host.Step();
        Assert.True(overlay.panel.IsVisible());

        world.Player.WakeUp();
        // The wait lets the veil fade out, so that the tap below lands on the ground.
        world.Host.StepSeconds(1.5f);
        var spot = new Vector3(-2f, 0, -1f);
        world.Host.Tap(world.ScreenOf(spot));
        Assert.True(world.Player.auto_move, "a ground tap walks again");
    }
}
