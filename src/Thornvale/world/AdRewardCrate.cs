using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A supply crate that opens only for a watched rewarded video. A character that walks up to it stops there and
/// is offered the video (the reward panel); the video watched to the end breaks the crate open and its loot falls
/// out. Walking off closes the offer.
/// </summary>
public class AdRewardCrate : Component
{
    /// <summary>How far past its use range the character may step before the offer closes.</summary>
    public const float LeaveMargin = 1.5f;

    private Selectable? select;
    private PlayerCharacter? character;
    private bool offered;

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
        if (target != select || character == null || select == null) return;
        if (select.GetDestructible()?.IsDead() ?? false) return;
        // Standing still here ends the walk, so the offer opens once and the close button keeps it closed.
        character.StopMove();
        TheUI.Get()?.body_reward_ui?.Show(false);
        offered = true;
    }

    protected internal override void OnUpdate()
    {
        if (!offered || character == null || select == null) return;
        var panel = TheUI.Get()?.body_reward_ui;
        if (panel == null || !panel.IsVisible() || character.auto_move_select_curr != select)
        {
            offered = false;
            return;
        }
        float away = Vector3.Distance(character.Transform.Position, Transform.Position);
        if (away > select.use_range + LeaveMargin)
        {
            panel.Hide(false);
            offered = false;
        }
    }
}
