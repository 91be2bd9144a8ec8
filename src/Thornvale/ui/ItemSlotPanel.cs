using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A bar of item slots: routes its slots' presses, keeps the bar's part of the screen's selection, and redraws from
/// the save record ten times a second. The bars differ in which record operations a second tap runs.
/// </summary>
public abstract class ItemSlotPanel : UIPanel
{
    public const float RefreshInterval = 0.1f;

    public ItemSlot[] slots = [];
    public Action<ItemSlot>? onClickSlot;
    public Action<ItemSlot>? onRightClickSlot;
    public int selected_slot = -1;
    public int selected_right_slot = -1;
    public float timer;

    private PlayerControlsMouse? mouse;

    /// <summary>The kind of slot this bar shows; record operations run only on slots of this kind.</summary>
    public abstract ItemSlotType SlotType { get; }

    /// <summary>A tap on a stack of the same item adds the selected stack to it.</summary>
    protected virtual bool CombinesStacks => false;

    /// <summary>A tap tries the merge actions of the two items on each other.</summary>
    protected virtual bool Merges => false;

    /// <summary>A tap that selects an item with actions also opens its menu.</summary>
    protected virtual bool OpensMenuOnTap => false;

    /// <summary>A right, long or double press opens the item's menu.</summary>
    protected virtual bool OpensMenuOnRightPress => true;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        // The editor lists the cells as the bar's children, in order.
        if (slots.Length == 0) slots = GetComponentsInChildren<ItemSlot>(includeInactive: true).ToArray();
        for (int k = 0; k < slots.Length; k++)
        {
            var slot = slots[k];
            slot.index = k;
            int cell = k;
            slot.onClick += item => OnClickSlot(cell, item);
            slot.onClickRight += item => OnClickSlotRight(cell, item);
            slot.onClickLong += item => OnClickSlotRight(cell, item);
            slot.onClickDouble += item => OnClickSlotRight(cell, item);
            RouteSlot(slot, cell);
        }
    }

    /// <summary>Further routing of a cell's events (the inventory's number keys).</summary>
    protected virtual void RouteSlot(ItemSlot slot, int cell) { }

    protected internal override void OnStart()
    {
        base.OnStart();
        mouse = PlayerControlsMouse.Get();
        if (mouse != null) mouse.onRightClick += OnWorldRightClick;
        RefreshPanel();
    }

    protected internal override void OnDestroyed()
    {
        if (mouse != null) mouse.onRightClick -= OnWorldRightClick;
        mouse = null;
    }

    private void OnWorldRightClick(Vector3 pos) => CancelSelection();

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        timer += Time.DeltaTime;
        if (timer > RefreshInterval)
        {
            timer = 0f;
            RefreshPanel();
            AfterRefresh();
        }
    }

    /// <summary>Redraws every cell from the record.</summary>
    public abstract void RefreshPanel();

    protected virtual void AfterRefresh() { }

    protected bool IsSelectedCell(int k) => k == selected_slot || k == selected_right_slot;

    /// <summary>A cell from a record entry: an entry with no known item or no units is drawn empty.</summary>
    protected void DrawCell(int k, InventoryItemData? record, bool equipped = false)
    {
        var idata = record != null && record.quantity > 0 ? ItemData.Get(record.item_id) : null;
        if (idata == null) slots[k].SetSlot(null, 0, 0f, false);
        else slots[k].SetSlot(idata, equipped ? 1 : record!.quantity, record!.durability, IsSelectedCell(k));
    }

    // ---- selection ----

    public bool HasSlotSelected() => selected_slot >= 0;

    public int GetSelectedSlotIndex() => selected_slot;

    public ItemSlot? GetSlot(int index) => index >= 0 && index < slots.Length ? slots[index] : null;

    public ItemSlot? GetSelectedSlot() => selected_slot >= 0 ? GetSlot(selected_slot) : null;

    public virtual void CancelSelection()
    {
        selected_slot = -1;
        selected_right_slot = -1;
    }

    // ---- taps ----

    public void OnClickSlot(int slot, CraftData? item)
    {
        var tapped = GetSlot(slot);
        var ui = TheUI.Get();
        var selected = ui?.GetSelectedItemSlot();
        int right = selected_right_slot;
        HideItemMenu();
        selected_right_slot = -1;
        if (slot == right)
        {
            CancelSelection();
            return;
        }
        if (tapped != null && selected != null)
        {
            var a = tapped.GetItem();
            var b = selected.GetItem();
            if (a != null && b != null)
            {
                if (tapped == selected)
                {
                    CancelSelection();
                    return;
                }
                if (a == b && CombinesStacks)
                {
                    CombineStacks(tapped, selected);
                    return;
                }
                if (Merges && TryMerge(tapped, selected, a, b)) return;
            }
            if (CanSwap(tapped, a, b))
            {
                SwapSlot(tapped, selected);
                return;
            }
        }
        if (item == null || tapped == null) return;
        if (ui != null) ui.CancelSelection();
        else CancelSelection();
        selected_slot = slot;
        onClickSlot?.Invoke(tapped);
        if (OpensMenuOnTap && HasActions(item)) ShowItemMenu(tapped);
    }

    /// <summary>Right, long and double presses: the item's menu, with the cell marked as the menu's.</summary>
    public void OnClickSlotRight(int slot, CraftData? item)
    {
        selected_slot = -1;
        selected_right_slot = -1;
        HideItemMenu();
        var cell = GetSlot(slot);
        if (cell != null && OpensMenuOnRightPress && HasActions(item) && ShowItemMenu(cell)) selected_right_slot = slot;
        if (cell != null) onRightClickSlot?.Invoke(cell);
    }

    private bool TryMerge(ItemSlot tapped, ItemSlot selected, ItemData a, ItemData b)
    {
        var character = PlayerCharacter.Get();
        if (character == null) return false;
        var m1 = a.FindMergeAction(b);
        if (m1 != null && m1.CanDoAction(character, selected))
        {
            DoMergeAction(m1, tapped, selected);
            return true;
        }
        var m2 = b.FindMergeAction(a);
        if (m2 != null && m2.CanDoAction(character, tapped))
        {
            DoMergeAction(m2, selected, tapped);
            return true;
        }
        return false;
    }

    public void DoMergeAction(MAction action, ItemSlot? slot_action, ItemSlot? slot_other)
    {
        var character = PlayerCharacter.Get();
        if (action == null || slot_action == null || slot_other == null || character == null) return;
        action.DoAction(character, slot_action, slot_other);
        ClearScreenSelection();
    }

    /// <summary>The second tap may exchange or move the two cells (items differ; the equipment bar asks more).</summary>
    protected virtual bool CanSwap(ItemSlot tapped, ItemData? a, ItemData? b) => a != b;

    /// <summary>Adds the selected stack onto the tapped cell of this bar when the sum fits the item's stack limit.</summary>
    public virtual void CombineStacks(ItemSlot slot_click, ItemSlot slot_other) { }

    /// <summary>Exchanges or moves the tapped cell of this bar and the selected cell, by their kinds.</summary>
    public abstract void SwapSlot(ItemSlot slot_click, ItemSlot slot_other);

    /// <summary>True when the tapped cell of this bar can take the selected stack on top of its own.</summary>
    protected bool StackFits(ItemSlot slot_click, ItemSlot slot_other)
    {
        var item = slot_click.GetItem();
        return slot_click.type == SlotType && item != null && item.inventory_max >= slot_click.quantity + slot_other.quantity;
    }

    protected static void ClearScreenSelection() => TheUI.Get()?.CancelSelection();

    // ---- the item's action menu ----

    private static bool HasActions(CraftData? item) => item is ItemData idata && idata.actions.Any(a => a != null);

    private bool ShowItemMenu(ItemSlot cell)
    {
        var character = PlayerCharacter.Get();
        var menu = IItemActionMenu.Find(Scene);
        if (character == null || menu == null) return false;
        menu.Show(character, cell);
        return true;
    }

    private void HideItemMenu() => IItemActionMenu.Find(Scene)?.Hide();

    /// <summary>A point in the world in front of the camera, on the line of sight through the cell (flying icons go there).</summary>
    public Vector3 GetSlotWorldPosition(int slot)
    {
        var cell = GetSlot(slot);
        var rect = cell?.GetRect();
        var camera = Camera.FindMain(Scene);
        if (rect == null || camera == null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(rect.ScreenRect.Center);
        return ray.Origin + ray.Direction * SlotWorldDistance;
    }

    /// <summary>How far in front of the camera a cell stands in the world.</summary>
    public const float SlotWorldDistance = 2f;
}
