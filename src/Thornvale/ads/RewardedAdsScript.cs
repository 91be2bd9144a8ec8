using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The rewarded video offers: finding the nearest object of a kind, loading the last save, skipping the rest of
/// the night and opening an ad-reward object; and a plain video without reward. Buttons start them; each shows
/// "rewardedVideo" through the advert service and grants its reward only for a showing watched to the end.
/// </summary>
public class RewardedAdsScript : Component
{
    public const string NotInitialisedLine = "没有初始化";
    public const string FinishedLine = "The ad was successfully shown.";
    public const string SkippedLine = "The ad was skipped before reaching the end.";
    public const string FailedLine = "The ad failed to be shown.";

    public string gameId = "thornvale-local";
    public string myPlacementId = OfferInterlude.RewardedPlacement;
    public bool testMode;
    public bool finishAd;
    public string? obj_tag;

    private static RewardedAdsScript? instance;

    public static RewardedAdsScript? Get() => instance;

    /// <summary>What shows the adverts: the interlude beside this component unless a test puts another here.</summary>
    public IAdvertService? Service { get; set; }

    protected internal override void OnCreated()
    {
        instance = this;
        Service ??= GetComponentInChildren<OfferInterlude>(includeInactive: true);
    }

    protected internal override void OnStart() => Service?.Initialize(gameId, testMode);

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public bool FnishiRewardAd() => finishAd;

    // ---- the offers ----

    /// <summary>A rewarded video that grants nothing.</summary>
    public void ShowRewardedAd()
    {
        if (!IsReady())
        {
            Log.Info(NotInitialisedLine);
            return;
        }
        Show(result =>
        {
            if (result == ShowResult.Finished) Log.Info(FinishedLine);
            else if (result == ShowResult.Skipped) Log.Info(SkippedLine);
            else Log.Error(FailedLine);
        });
    }

    /// <summary>Watched to the end, the character goes to the nearest object bearing the tag.</summary>
    public void ShowRewardedAd_serchobj(string tag)
    {
        obj_tag = tag;
        if (!IsReady())
        {
            Tip(OfferTexts.NotReady);
            HideSearchPanel();
            return;
        }
        Log.Info(tag ?? "");
        // The tag of this showing, not whatever a later button press leaves in obj_tag.
        string wanted = tag ?? "";
        Show(result =>
        {
            if (result == ShowResult.Finished)
            {
                Log.Info(FinishedLine);
                HideSearchPanel();
                TheUI.Get()?.SearchObj(wanted);
                Log.Info(wanted);
            }
            else Tip(result == ShowResult.Skipped ? OfferTexts.SkippedNoReward : OfferTexts.PlayFailed);
        });
    }

    /// <summary>Watched to the end, the last save is loaded.</summary>
    public void ShowRewardedAd_loadData()
    {
        if (!IsReady())
        {
            Tip(OfferTexts.NotReady);
            return;
        }
        Show(result =>
        {
            if (result == ShowResult.Finished)
            {
                Log.Info(FinishedLine);
                TheUI.Get()?.OnClickLoad();
            }
            else Tip(result == ShowResult.Skipped ? OfferTexts.SkippedNoReward : OfferTexts.PlayFailed);
        });
    }

    /// <summary>Watched to the end, the clock jumps to 6:00 of the next day.</summary>
    public void ShowRewardAdSkipNight()
    {
        if (!IsReady()) return;
        Show(result =>
        {
            if (result == ShowResult.Finished)
            {
                Log.Info(FinishedLine);
                Tip(OfferTexts.GoodMorning);
                var data = PlayerData.Get();
                if (data == null) return;
                // After midnight the coming morning is today's: moving on a day would throw one away.
                if (data.day_time >= 6f) data.day += 1;
                data.day_time = 6f;
            }
            else Tip(result == ShowResult.Skipped ? OfferTexts.SkippedNoRewardEnglish : OfferTexts.NightFailed);
        });
    }

    /// <summary>Watched to the end, the ad-reward object the character stands at breaks open and drops its loot.</summary>
    public void ShowRewardAdGet()
    {
        if (!IsReady())
        {
            TheUI.Get()?.body_reward_ui?.Hide(false);
            Tip(OfferTexts.CrateNotReady);
            return;
        }
        // The object whose offer was open when the video started gets the reward, wherever the character is then.
        var target = PlayerCharacter.Get()?.auto_move_select_curr;
        Show(result =>
        {
            if (result == ShowResult.Finished)
            {
                Log.Info(FinishedLine);
                var destruct = target != null && !target.IsDestroyed ? target.GetDestructible() : null;
                if (destruct != null && !destruct.IsDead()) destruct.Kill();
                finishAd = true;
                TheUI.Get()?.body_reward_ui?.Hide(false);
            }
            else Tip(result == ShowResult.Skipped ? OfferTexts.SkippedNoRewardEnglish : OfferTexts.CrateFailed);
        });
    }

    /// <summary>A plain video, without reward.</summary>
    public void ShowAd()
    {
        if (Service != null && Service.IsReady(OfferInterlude.VideoPlacement)) Service.Show(OfferInterlude.VideoPlacement, null);
        else Log.Info(NotInitialisedLine);
    }

    /// <summary>A plain video half of the times it is asked for.</summary>
    public void ShowRandomAd()
    {
        if (GameRandom.Value > 0.5f) ShowAd();
    }

    // ---- helpers ----

    private bool IsReady() => Service != null && Service.IsReady(myPlacementId);

    /// <summary>Shows the rewarded placement; the handler runs once whatever the service reports.</summary>
    private void Show(Action<ShowResult> handler)
    {
        bool reported = false;
        Service!.Show(myPlacementId, result =>
        {
            if (reported) return;
            reported = true;
            handler(result);
        });
    }

    private static void Tip(string text) => TheUI.Get()?.ShowTextTip(text);

    private static void HideSearchPanel() => TheUI.Get()?.search_panel?.Hide(false);
}
