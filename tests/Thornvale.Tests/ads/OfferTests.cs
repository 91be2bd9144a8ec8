/*
 * Takes the four rewarded offers (search, load, night and crate) through a scripted advert
 * service, so that the result of a showing is chosen by the test. Table pairs each offer with each
 * outcome, Arrange brings the world to the point where the offer's button can be pressed, and the
 * returned Stage carries the press and the checks for that offer. The main theory sets the service
 * first, then arranges, presses, steps one frame and compares tip, reward, log and panel. Two
 * further tests cover repeated reports and the date of the skipped night.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The four rewarded offers through their buttons, for every way a showing can end.</summary>
public class OfferTests
{
    /// <summary>
    /// NotReady means that the service has no video to show; the other three are results reported
    /// after a showing.
    /// </summary>
    public enum Outcome { NotReady, Finished, Skipped, Failed }

    /// <summary>
    /// The columns are the offer, the outcome, the expected tip and whether the reward is given. An
    /// empty tip means that none is on screen, since Tip returns an empty text when no tip is up.
    /// </summary>
    public static TheoryData<string, Outcome, string, bool> Table => new()
    {
        { "search", Outcome.NotReady, OfferTexts.NotReady, false },
        { "search", Outcome.Finished, "", true },
        { "search", Outcome.Skipped, OfferTexts.SkippedNoReward, false },
        { "search", Outcome.Failed, OfferTexts.PlayFailed, false },
        { "load", Outcome.NotReady, OfferTexts.NotReady, false },
        { "load", Outcome.Finished, "", true },
        { "load", Outcome.Skipped, OfferTexts.SkippedNoReward, false },
        { "load", Outcome.Failed, OfferTexts.PlayFailed, false },
        { "night", Outcome.NotReady, "", false }, // not even a tip
        { "night", Outcome.Finished, OfferTexts.GoodMorning, true },
        { "night", Outcome.Skipped, OfferTexts.SkippedNoRewardEnglish, false },
        { "night", Outcome.Failed, OfferTexts.NightFailed, false },
        { "crate", Outcome.NotReady, OfferTexts.CrateNotReady, false },
        { "crate", Outcome.Finished, Destructible.LootTip, true },
        { "crate", Outcome.Skipped, OfferTexts.SkippedNoRewardEnglish, false },
        { "crate", Outcome.Failed, OfferTexts.CrateFailed, false },
    };

    /// <summary>How an offer is reached on the screen, what its reward looks like and which panel it leaves open.</summary>
    private sealed record Stage(Action Start, Func<bool> Granted, Func<bool> Untouched, Func<bool>? PanelOpen);

    /// <summary>
    /// Prepares one offer and returns its checks as closures over this world, evaluated only after
    /// the button has been pressed. Untouched is not merely the opposite of Granted: for the crate
    /// it requires that none of the three signs of a reward is present, so a half-given reward
    /// fails both.
    /// </summary>
    private static Stage Arrange(CharacterWorld world, string offer)
    {
        var ui = world.UI;
        switch (offer)
        {
            case "search":
                // The far tree is created first, so a search that took the first tree it found
                // instead of the nearest would pick the wrong one.
                world.Scene.Tagged("FarTree", "tree", new Vector3(20, 0, 0));
                world.Scene.Tagged("NearTree", "tree", new Vector3(6, 0, 0));
                ui.OnClickSearchButton();
                // Gives the panel time to open before its button is tapped; the game-over panel
                // below gets the same 0.6 seconds.
                world.Host.StepSeconds(0.6f);
                return new Stage(() => world.Click("SearchPanel/Card/Find_tree"),
                    () => world.Player.auto_move_select?.Object.Name == "NearTree",
                    () => world.Player.auto_move_select == null,
                    () => ui.search_panel!.IsVisible());
            case "load":
                ui.ShowGameOver();
                world.Host.StepSeconds(0.6f);
                return new Stage(() => world.Click("GameOverPanel/Card/Load"),
                    () => BlackPanel.Get()!.IsVisible(), () => !BlackPanel.Get()!.IsVisible(), null);
            case "night":
                world.LateNight();
                return new Stage(() => world.Click("Gameplay/NightAd"), () => world.IsMorningOf(5), world.IsStillLateNight, null);
            default:
                var crate = world.Scene.Spawn(world.Template("SupplyCrate"), new Vector3(0, 0, 3), Quaternion.Identity);
                var destruct = crate.GetComponent<Destructible>()!;
                world.Player.InteractWith(crate.GetComponent<Selectable>()!);
                // The character has to reach the crate and its offer has to become fully opaque
                // before the button can be pressed, so this waits on the alpha instead of a fixed
                // time.
                world.Host.WaitUntil(() => ui.body_reward_ui!.GetAlpha() >= 1f, 300, "the crate's offer");
                var ads = RewardedAdsScript.Get()!;
                return new Stage(() => world.Click("RewardPanel/Card/Watch"),
                    () => destruct.IsDead() && ads.FnishiRewardAd() && world.Lying("torch").Any(),
                    () => !destruct.IsDead() && !ads.FnishiRewardAd() && !world.Lying().Any(),
                    () => ui.body_reward_ui!.IsVisible());
        }
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_offer_grants_its_reward_only_for_a_video_watched_to_the_end_and_says_how_it_went(
        string offer, Outcome outcome, string tip, bool rewarded)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        var service = new ScriptedAdvertService
        {
            Ready = outcome != Outcome.NotReady,
            Answer = outcome switch { Outcome.Finished => ShowResult.Finished, Outcome.Skipped => ShowResult.Skipped, _ => ShowResult.Failed },
        };
        // The service is replaced before the button is pressed, so the scripted one answers the
        // offer and the real interlude stays out of it.
        RewardedAdsScript.Get()!.Service = service;
        var stage = Arrange(world, offer);

        stage.Start();
        world.Host.Step();

        Assert.Equal(tip, world.Tip());
        Assert.True(rewarded ? stage.Granted() : stage.Untouched(), rewarded ? "no reward" : "a reward or a change without one");
        // An offer that is not ready must not start a showing at all; otherwise exactly one
        // rewarded video is requested, even when it ends in a skip or a failure.
        Assert.Equal(outcome == Outcome.NotReady ? [] : ["rewardedVideo"], service.Shown);
        Assert.Equal(outcome == Outcome.Finished, world.Logged.Contains("INFO: " + RewardedAdsScript.FinishedLine));
        // A search or a crate that went wrong keeps its panel for another try; not ready or done, it closes.
        if (stage.PanelOpen != null) Assert.Equal(outcome is Outcome.Skipped or Outcome.Failed, stage.PanelOpen());
    }

    /// <summary>
    /// The service is given no answer, so pressing the button leaves the showing open and the test
    /// reports the results by hand. Only the first report counts: the repeated finish must not move
    /// the day on again, and the late skip must not replace the good-morning tip.
    /// </summary>
    [Fact]
    public void A_showing_reported_twice_grants_once()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f);
        var service = new ScriptedAdvertService();
        RewardedAdsScript.Get()!.Service = service;
        world.LateNight();
        world.Click("Gameplay/NightAd");
        Assert.True(world.IsStillLateNight());

        service.Report(ShowResult.Finished);
        service.Report(ShowResult.Finished);
        service.Report(ShowResult.Skipped);
        world.Host.Step();
        Assert.True(world.IsMorningOf(5));
        Assert.Equal(OfferTexts.GoodMorning, world.Tip());
    }

    /// <summary>
    /// The morning is the next six o'clock to come. From 23:30 on day 4 that falls on day 5; from
    /// 2:00 on day 5 it is still day 5, so adding a day in both cases would be wrong.
    /// </summary>
    [Theory]
    [InlineData(23.5f, 4, 5)]
    [InlineData(2f, 5, 5)] // after midnight the morning is the same day's: no day is lost
    public void A_watched_night_video_gives_the_coming_six_in_the_morning(float hour, int day, int morningOf)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0.001f, record: r => r.day = day);
        RewardedAdsScript.Get()!.Service = new ScriptedAdvertService { Answer = ShowResult.Finished };
        world.Data.day_time = hour;
        // The scripted answer arrives during this call, so the time is checked without stepping a
        // frame.
        RewardedAdsScript.Get()!.ShowRewardAdSkipNight();
        Assert.True(world.IsMorningOf(morningOf), $"day {world.Data.day} at {world.Data.day_time}");
    }
}
