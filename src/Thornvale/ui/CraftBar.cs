using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The strip of crafting categories that the gameplay screen's craft button opens and closes. Choosing a category
/// opens its recipes in the sub-bar; choosing it again closes them. It closes while a construction or plant is
/// being placed.
/// </summary>
public class CraftBar : Component
{
    public const string VisibleParameter = "Visible";

    public CategorySlot[] slots = [];
    public CraftSubBar? sub_bar;
    public Action? onToggle;
    public Action<CategorySlot>? onClickSlot;
    public Action<CategorySlot>? onRightClickSlot;
    public Animator? animator;
    public int selected_slot = -1;
    public bool is_visible;

    private static CraftBar? instance;
    private PlayerControlsMouse? mouse;

    public static CraftBar? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        animator = GetComponent<Animator>();
        animator?.SetBool(VisibleParameter, is_visible);
        if (slots.Length == 0) slots = GetComponentsInChildren<CategorySlot>(includeInactive: true).ToArray();
        for (int k = 0; k < slots.Length; k++)
        {
            int index = k;
            slots[k].slot_index = k;
            slots[k].onClick += group => OnClickSlot(index, group);
            slots[k].onClickRight += group => OnClickSlotRight(index, group);
        }
    }

    protected internal override void OnStart()
    {
        mouse = PlayerControlsMouse.Get();
        if (mouse == null) return;
        mouse.onClick += OnWorldClick;
        mouse.onRightClick += OnWorldRightClick;
    }

    // While a preview is being placed the screen steps out of the world's way; the craft button brings it back and
    // drops the preview, as it always has.
    protected internal override void OnUpdate()
    {
        if (is_visible && PlayerCharacter.Get() is { } character && character.Scene == Scene && character.IsBuildMode()) SetVisible(false);
    }

    protected internal override void OnDestroyed()
    {
        if (mouse != null)
        {
            mouse.onClick -= OnWorldClick;
            mouse.onRightClick -= OnWorldRightClick;
        }
        if (instance == this) instance = null;
    }

    // A tap in the world closes the recipe; a right click there drops the whole crafting selection.
    private void OnWorldClick(Vector3 pos) => sub_bar?.CancelSelection();

    private void OnWorldRightClick(Vector3 pos) => CancelSelection();

    /// <summary>The craft button: shows or hides the bar, always starting with nothing chosen.</summary>
    public void ToggleBar()
    {
        is_visible = !is_visible;
        CancelSelection();
        animator?.SetBool(VisibleParameter, is_visible);
        sub_bar?.Hide();
        onToggle?.Invoke();
    }

    public void SetVisible(bool visible)
    {
        if (visible != is_visible) ToggleBar();
    }

    public bool IsVisible() => is_visible;

    public void OnClickSlot(int slot, GroupData? category)
    {
        foreach (var s in slots) s.UnselectSlot();
        if (sub_bar != null && category == sub_bar.GetCurrentCategory())
        {
            sub_bar.Hide(); // a second tap on the open category closes it
        }
        else
        {
            selected_slot = slot;
            GetSlot(slot)?.SelectSlot();
            if (category != null) sub_bar?.ShowCategory(category);
        }
        if (GetSlot(slot) is { } cell) onClickSlot?.Invoke(cell);
    }

    public void OnClickSlotRight(int slot, GroupData? category)
    {
        if (GetSlot(slot) is { } cell) onRightClickSlot?.Invoke(cell);
    }

    public void CancelSelection()
    {
        selected_slot = -1;
        foreach (var s in slots) s.UnselectSlot();
        sub_bar?.CancelSelection();
    }

    /// <summary>Closes the recipe being looked at (the controls call it on world taps and action keys).</summary>
    public void CancelSubSelection() => sub_bar?.CancelSelection();

    public bool HasSlotSelected() => selected_slot >= 0;

    public int GetSelectedSlotIndex() => selected_slot;

    public CategorySlot? GetSlot(int index) => index >= 0 && index < slots.Length ? slots[index] : null;

    public CategorySlot? GetSelectedSlot() => GetSlot(selected_slot);
}
