using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The world action menu: opens where the player used an object that offers several actions and lists those that
/// can be done now. It closes on a choice, a tap elsewhere, when the character walks away or the object goes.
/// </summary>
public class ActionSelector : ActionMenu
{
    /// <summary>How far beyond the object's use range the character may walk before the menu closes.</summary>
    public const float WalkAwayFactor = 1.2f;

    public Selectable? select;
    public Vector3 interact_pos;

    private static ActionSelector? instance;

    public static ActionSelector? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        base.OnCreated();
    }

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        if (instance == this) instance = null;
    }

    public void Show(PlayerCharacter? show_character, Selectable? show_select, Vector3 pos)
    {
        if (show_select == null || show_character == null) return;
        if (visible && show_select == select && show_character == character) return;
        character = show_character;
        select = show_select;
        int shown = Open(show_select.actions, a => a.CanDoAction(show_character, show_select));
        Panel.Transform.Position = pos;
        interact_pos = pos;
        // An object with a state says it, and what it takes when the menu has nothing to offer.
        if (show_select.GetComponent<IUseHint>()?.UseHint(shown > 0) is { Length: > 0 } hint) TheUI.Get()?.ShowTextTip(hint);
    }

    protected internal override void OnUpdate()
    {
        if (!visible) return;
        if (character != null && select != null && !Gone(select)
            && Vector3.Distance(character.Transform.Position, interact_pos) > WalkAwayFactor * select.use_range)
            Hide();
        if (visible && TheCamera.Get() is { } cam)
            Panel.Transform.Rotation = MathUtil.LookRotation(cam.GetFacingFront(), Vector3.UnitY);
        if (Gone(select)) Hide();
    }

    public override void OnClickAction(SAction action)
    {
        if (!visible || action == null || select == null || character == null) return;
        // Taken or felled since the menu opened: nothing to act on, nothing to report.
        if (Gone(select))
        {
            Hide();
            return;
        }
        character.FaceTorward(interact_pos);
        if (action.CanDoAction(character, select)) action.DoAction(character, select);
        Hide();
    }

    public override void Hide()
    {
        if (!visible) return;
        base.Hide();
        select = null;
    }

    public Selectable? GetSelectable() => select;
}
