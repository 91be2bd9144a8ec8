using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A supply crate that opens only for a watched rewarded video. Until the game offers the video, a character that
/// walks up to the crate is told so once and sent on its way; the crate stays closed with its loot inside.
/// </summary>
public class AdRewardCrate : Component
{
    public const string ClosedTip = "补给箱需要观看视频才能打开，视频奖励暂未开放";

    private Selectable? select;
    private PlayerCharacter? character;

    protected internal override void OnCreated() => select = GetComponent<Selectable>();

    protected internal override void OnStart()
    {
        character = PlayerCharacter.Get();
        if (character != null) character.onRewardOffer += OnRewardOffer;
    }

    protected internal override void OnDestroyed()
    {
        if (character != null) character.onRewardOffer -= OnRewardOffer;
    }

    private void OnRewardOffer(Selectable target)
    {
        if (target != select || character == null) return;
        // Dropping the target ends the offer, which would otherwise repeat every frame the character stands here.
        character.StopAction();
        TheUI.Get()?.ShowTextTip(ClosedTip);
    }
}
