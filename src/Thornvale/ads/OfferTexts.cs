using System.Globalization;

namespace Thornvale;

/// <summary>The player's texts of the video offers and their interlude, in one place for a second language.</summary>
public static class OfferTexts
{
    // Tips after an offer (a few are in English on purpose).
    public const string NotReady = "视频加载失败，请稍后重试";
    public const string SkippedNoReward = "跳过视频不能获得奖励";
    public const string PlayFailed = "播放失败，请检查网络";
    public const string GoodMorning = "Good morning!";
    public const string SkippedNoRewardEnglish = "Skipping the video won't get a reward";
    public const string NightFailed = "视频加载中，请稍后再试";
    public const string CrateNotReady = "视频加载失败，请检查网络再试";
    public const string CrateFailed = "视频加载失败，请稍后再试";

    // The interlude.
    public const string RewardedTitle = "奖励视频";
    public const string PlainTitle = "视频";
    public const string RewardedHint = "看完视频即可获得奖励";
    public const string PlainHint = "视频结束后继续游戏";
    public const string SkipWarning = "提前跳过将不能获得奖励";
    public const string Skip = "跳过";
    public const string CountdownLabel = "倒计时";

    /// <summary>Whole seconds left, rounded up, so the last second reads "1" rather than "0".</summary>
    public static string Countdown(float secondsLeft) =>
        ((int)MathF.Ceiling(Math.Max(0f, secondsLeft) - 1e-4f)).ToString(CultureInfo.InvariantCulture);
}
