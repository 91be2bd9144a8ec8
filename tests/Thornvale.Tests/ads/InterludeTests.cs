/*
 * Plays the game's built-in advert interlude in real frames and checks what it covers, how it ends
 * and that its reward comes once. Most tests set the clock to 23:30 on day 4 and open the
 * interlude with the night button, so the reward is easy to see: the clock jumps to six on day 5.
 * The world runs at 0.001 hours a second, slow enough that seconds of waiting stay within the
 * 0.01-hour tolerance of the time checks. AssertClosed is the common ending and expects the
 * camera, the canvas and the screen to be handed back.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The game's own advert service: the interlude, its countdown, its skip button and its one result.</summary>
public class InterludeTests
{
    private const string Screen = "Offers/Screen";

    private static Camera MainCamera(CharacterWorld world) => world.Scene.FindWithTag("MainCamera")!.GetComponent<Camera>()!;

    private static string Countdown(CharacterWorld world) => world.UI.Object.Find(Screen + "/TopBar/Countdown/Number")!.GetComponent<UiText>()!.Text;

    /// <summary>
    /// Closing is not immediate, so callers let some time pass after the end or the skip before
    /// calling this. It checks both sides of the handover: the interlude's screen and camera are
    /// off, and the game's own camera and canvas are in charge again.
    /// </summary>
    private static void AssertClosed(CharacterWorld world)
    {
        var interlude = world.Interlude();
        Assert.False(interlude.IsShowing);
        Assert.False(interlude.screen!.ActiveSelf);
        Assert.Same(MainCamera(world), Camera.FindMain(world.Scene));
        Assert.False(interlude.flight_camera!.Enabled);
        Assert.True(world.UI.GetComponent<Canvas>()!.Enabled);
    }

    [Fact]
    public void The_interlude_covers_the_screen_counts_down_flies_over_the_island_and_grants_once_at_its_end()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        world.LateNight();
        world.Click("Gameplay/NightAd");
        var interlude = world.Interlude();
        Assert.True(interlude.IsShowing);
        world.Host.Step();

        Assert.Equal(OfferTexts.RewardedTitle, world.UI.Object.Find(Screen + "/TopBar/Badge/Title")!.GetComponent<UiText>()!.Text);
        var flight = interlude.flight_camera!;
        Assert.Same(flight, Camera.FindMain(world.Scene));
        Assert.False(MainCamera(world).Enabled);
        // The game's interface steps aside and its buttons take no taps; the skip button does.
        Assert.False(world.UI.GetComponent<Canvas>()!.Enabled);
        var ui = world.Scene.GetSystem<UiSystem>()!;
        // A ray at the centre of the pause button must hit something under the interlude's screen,
        // which proves that a tap there cannot reach the game's button.
        var covering = ui.Raycast(world.Rect("Gameplay/Pause").Center)!.Value.Object;
        Assert.True(covering.PathFrom(world.UI.Object).StartsWith(Screen, StringComparison.Ordinal), covering.Name);
        Assert.Equal("Skip", ui.Raycast(world.Rect(Screen + "/BottomBar/Skip").Center)!.Value.Object.Name);

        var seen = new List<string>();
        var places = new List<Vector3>();
        // Samples are taken at 0, 1, 2, 3 and 4 seconds. The last step is only 0.9, so the loop
        // ends at 4.9 seconds, just before the interlude does, and the late-night check after it
        // still has to hold.
        for (int second = 0; second < 5; second++)
        {
            seen.Add(Countdown(world));
            places.Add(flight.Transform.Position);
            var toPlayer = Vector3.Normalize(world.Player.Transform.Position - flight.Transform.Position);
            // A dot product above 0.95 keeps the player within about 18 degrees of the camera's
            // line of sight.
            Assert.True(Vector3.Dot(flight.Transform.Forward, toPlayer) > 0.95f, "the camera looks away from the island");
            Assert.True(flight.Transform.Position.Y >= OfferInterlude.GroundClearance, "the camera flies through the ground");
            world.Host.StepSeconds(second < 4 ? 1f : 0.9f);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], seen);
        // Zipping the list with itself shifted by one compares each place with the next, so a
        // pause anywhere in the flight fails.
        Assert.All(places.Zip(places.Skip(1)), p => Assert.True(Vector3.Distance(p.First, p.Second) > 1f, "the camera stands still"));
        Assert.True(world.IsStillLateNight()); // nothing before the end

        // Crosses the five-second mark, from 4.9 to 5.1 seconds. The reward and its tip are due
        // here, before the screen has to be gone.
        world.Host.StepSeconds(0.2f);
        Assert.True(world.IsMorningOf(5));
        Assert.Equal(OfferTexts.GoodMorning, world.Tip());
        world.Host.StepSeconds(0.4f);
        AssertClosed(world);
        Assert.True(MainCamera(world).Enabled);
        // Longer than a whole interlude, so a second grant would have time to show.
        world.Host.StepSeconds(6f);
        Assert.True(world.IsMorningOf(5));
    }

    [Fact]
    public void The_skip_button_ends_the_interlude_without_the_reward()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        world.LateNight();
        world.Click("Gameplay/NightAd");
        world.Host.StepSeconds(2f);
        // Two of the five seconds are gone, so the skip comes clearly before the end.
        Assert.Equal("3", Countdown(world));

        world.Click(Screen + "/BottomBar/Skip");
        Assert.Equal(OfferTexts.SkippedNoRewardEnglish, world.Tip());
        world.Host.StepSeconds(0.4f);
        AssertClosed(world);
        // The waits add up to about 8.4 seconds, a drift of at most some 0.0084 hours, which is
        // close to the 0.01 that the late-night check allows. A much longer wait would fail
        // without any reward being given.
        world.Host.StepSeconds(6f);
        Assert.True(world.IsStillLateNight());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a plain video is just as much in the way
    public void An_offer_started_while_another_shows_fails_and_grants_nothing(bool firstRewarded)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        world.Scene.Tagged("Tree", "tree", new Vector3(5, 0, 0));
        var ads = RewardedAdsScript.Get()!;
        world.LateNight();
        if (firstRewarded) world.Click("Gameplay/NightAd");
        else ads.ShowAd();
        Assert.Equal(firstRewarded ? OfferTexts.RewardedTitle : OfferTexts.PlainTitle,
            world.UI.Object.Find(Screen + "/TopBar/Badge/Title")!.GetComponent<UiText>()!.Text);
        world.Host.StepSeconds(1f);

        // Both offers are refused while the first one shows, each with its own failure tip, and
        // neither may disturb the showing: after one second the countdown has to stand at 4.
        ads.ShowRewardAdSkipNight();
        Assert.Equal(OfferTexts.NightFailed, world.Tip());
        ads.ShowRewardedAd_serchobj("tree");
        Assert.Equal(OfferTexts.PlayFailed, world.Tip());
        Assert.Equal("4", Countdown(world)); // the first showing goes on undisturbed

        // Together with the second already waited this makes 5.5, enough for the five-second
        // showing and its closing.
        world.Host.StepSeconds(4.5f);
        AssertClosed(world);
        // Walking to the tree would have been the reward of the refused search. The night offer's
        // refusal is checked below, where a plain video must leave the clock alone.
        Assert.Null(world.Player.auto_move_select);
        Assert.True(firstRewarded ? world.IsMorningOf(5) : world.IsStillLateNight(), $"day {world.Data.day} at {world.Data.day_time}");
    }

    [Fact]
    public void Pausing_the_game_or_a_stalled_window_during_the_interlude_still_grants_once()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        world.LateNight();
        world.Click("Gameplay/NightAd");
        world.Host.StepSeconds(1f);
        world.Game.Pause();
        world.Host.StepSeconds(2f);
        Assert.Equal("2", Countdown(world)); // real time runs on while the game stands still

        // The window was away for half a minute: one long frame, far past the clamp of game frames.
        world.Host.Runtime.RunFrame(30f);
        // Checked straight after the single long frame: the two seconds left are used up within
        // it, and the reward is granted although the game is still paused.
        Assert.True(world.IsMorningOf(5));
        world.Host.StepSeconds(3f);
        AssertClosed(world);
        world.Game.Unpause();
        // Play resumes only now, so this wait would reveal a second grant held back by the pause.
        world.Host.StepSeconds(3f);
        Assert.True(world.IsMorningOf(5));
    }

    [Fact]
    public void With_the_interlude_off_every_offer_is_watched_at_once_and_the_choice_is_kept()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        var tree = world.Scene.Tagged("Tree", "tree", new Vector3(5, 0, 0));
        var ads = RewardedAdsScript.Get()!;
        OfferSettings.Interlude = false;
        Storage.DataFolder = Storage.DataFolder; // read the preference file again
        Assert.False(OfferSettings.Interlude);
        // The default passed here is 1, so a 0 can only come from the stored preference.
        Assert.Equal(0, Preferences.GetInt(OfferSettings.InterludeKey, 1));

        world.LateNight();
        ads.ShowRewardAdSkipNight();
        // No frame runs between the call and this check: with the interlude off the offer is
        // granted inside the call itself.
        Assert.True(world.IsMorningOf(5));
        ads.ShowRewardedAd_serchobj("tree");
        Assert.Same(tree, world.Player.auto_move_select?.Object);
        Assert.False(world.Interlude().IsShowing);

        OfferSettings.Interlude = true;
        // The earlier grant moved the clock to morning, so the night is set up again before the
        // offer is tried with the interlude back on.
        world.LateNight();
        ads.ShowRewardAdSkipNight();
        Assert.True(world.Interlude().IsShowing);
        Assert.True(world.IsStillLateNight());
    }
}
