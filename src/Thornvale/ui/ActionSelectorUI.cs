using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The item action menu: opens above an inventory or equipment cell and lists the item's actions that can be done
/// now. A choice clears the screen's selection first, then runs the action on the cell.
/// </summary>
public class ActionSelectorUI : ActionMenu, IItemActionMenu
{
    /// <summary>Gap between the cell's top edge and the menu, in canvas units.</summary>
    public float gap = 8f;

    public ItemSlot? slot;

    private ItemData? shown_item;
    private static ActionSelectorUI? instance;

    public static ActionSelectorUI? Get() => instance;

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

    public void Show(PlayerCharacter? show_character, ItemSlot? show_slot)
    {
        if (show_slot == null || show_character == null) return;
        if (visible && show_slot == slot && show_character == character) return;
        character = show_character;
        slot = show_slot;
        shown_item = show_slot.GetItem();
        Open(shown_item?.actions ?? [], a => a.CanDoAction(show_character, show_slot));
        PlaceAbove(show_slot);
    }

    // The panel's pivot goes to the middle of the cell's top edge, measured in the holder's canvas units.
    private void PlaceAbove(ItemSlot cell)
    {
        var rect = PanelRect;
        var cellRect = cell.GetRect();
        var holder = Object.GetComponent<RectTransform>();
        if (rect == null || cellRect == null) return;
        var r = cellRect.ScreenRect;
        var origin = holder != null ? new Vector2(holder.ScreenRect.X, holder.ScreenRect.Y) : Vector2.Zero;
        var scale = holder != null ? holder.PixelScale : Vector2.One;
        var point = new Vector2(r.X + r.Width * 0.5f, r.Y) - origin;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = new Vector2(point.X / Math.Max(scale.X, 1e-6f), point.Y / Math.Max(scale.Y, 1e-6f) - gap);
    }

    protected internal override void OnUpdate()
    {
        // The cell was emptied or now holds something else: the menu has nothing left to offer.
        if (visible && (slot == null || Gone(slot) || SlotCell.HeldItem(slot) != shown_item)) Hide();
    }

    public override void OnClickAction(SAction action)
    {
        if (!visible || action == null || slot == null || character == null) return;
        var c = character;
        var s = slot;
        var item = shown_item;
        var ui = TheUI.Get();
        if (ui != null) ui.CancelSelection();
        Hide();
        // Eaten, dropped or moved since the menu opened: the action has nothing to act on.
        if (item == null || SlotCell.HeldItem(s) != item) return;
        if (action.CanDoAction(c, s)) action.DoAction(c, s);
    }

    public override void Hide()
    {
        if (!visible) return;
        base.Hide();
        slot = null;
    }
}
