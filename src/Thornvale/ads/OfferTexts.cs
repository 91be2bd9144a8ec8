using System.Globalization;

namespace Thornvale;

/// <summary>The player's texts of the video offers and their interlude, in one place for a second language.</summary>
public static class OfferTexts
{
    // Tips after an offer (a few are in English on purpose).
    public static string NotReady => PlayerTexts.Get("offer.not_ready");
    public static string SkippedNoReward => PlayerTexts.Get("offer.skipped_no_reward");
    public static string PlayFailed => PlayerTexts.Get("offer.play_failed");
    public static string GoodMorning => PlayerTexts.Get("offer.good_morning");
    public static string SkippedNoRewardEnglish => PlayerTexts.Get("offer.skipped_no_reward_english");
    public static string NightFailed => PlayerTexts.Get("offer.night_failed");
    public static string CrateNotReady => PlayerTexts.Get("offer.crate_not_ready");
    public static string CrateFailed => PlayerTexts.Get("offer.crate_failed");

    // The interlude.
    public static string RewardedTitle => PlayerTexts.Get("offer.rewarded_title");
    public static string PlainTitle => PlayerTexts.Get("offer.plain_title");
    public static string RewardedHint => PlayerTexts.Get("offer.rewarded_hint");
    public static string PlainHint => PlayerTexts.Get("offer.plain_hint");
    public static string SkipWarning => PlayerTexts.Get("offer.skip_warning");
    public static string Skip => PlayerTexts.Get("offer.skip");
    public static string CountdownLabel => PlayerTexts.Get("offer.countdown_label");

    /// <summary>Whole seconds left, rounded up, so the last second reads "1" rather than "0".</summary>
    public static string Countdown(float secondsLeft) =>
        ((int)MathF.Ceiling(Math.Max(0f, secondsLeft) - 1e-4f)).ToString(CultureInfo.InvariantCulture);
}
