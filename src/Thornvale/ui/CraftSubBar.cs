using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The recipes of one crafting category as item cells, in their sort order. Choosing a recipe opens its information
/// panel; choosing it again closes the panel.
/// </summary>
public class CraftSubBar : Component, ILanguageListener
{
    public UiText? title;
    public CraftInfoPanel? craft_info;
    public ItemSlot[] slots = [];
    public Action<ItemSlot>? onClickSlot;
    public Action<ItemSlot>? onRightClickSlot;
    public Animator? animator;
    public int selected_slot = -1;
    public bool is_visible;
    public GroupData? current_category;

    /// <summary>With a value of 0 or more, the panel's height follows the rows in use, plus this margin below the last.</summary>
    public float fit_margin = -1f;

    private static CraftSubBar? instance;
    private RectTransform? rect;

    public static CraftSubBar? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        animator = GetComponent<Animator>();
        rect = GetComponent<RectTransform>();
        animator?.SetBool(CraftBar.VisibleParameter, is_visible);
        if (slots.Length == 0) slots = GetComponentsInChildren<ItemSlot>(includeInactive: true).ToArray();
        for (int k = 0; k < slots.Length; k++)
        {
            int index = k;
            slots[k].index = k;
            slots[k].onClick += item => OnClickSlot(index, item);
            slots[k].onClickRight += item => OnClickSlotRight(index, item);
        }
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShowCategory(GroupData group)
    {
        HideInstant();
        current_category = group;
        RefreshTitle();
        SetVisible(true);
        RefreshPanel();
    }

    // The open list keeps its order until it is opened again; its cells re-set their own titles.
    public void OnLanguageChanged() => RefreshTitle();

    private void RefreshTitle()
    {
        if (title != null) title.Text = current_category == null ? "" : ContentTexts.Title(current_category);
    }

    public void Hide()
    {
        current_category = null;
        craft_info?.Hide(false);
        SetVisible(false);
    }

    /// <summary>Hides at once, without the closing animation (another category replaces this one).</summary>
    public void HideInstant()
    {
        Hide();
        animator?.Reset();
    }

    private void SetVisible(bool visible)
    {
        is_visible = visible;
        animator?.SetBool(CraftBar.VisibleParameter, visible);
    }

    public bool IsVisible() => is_visible;

    public void RefreshPanel()
    {
        foreach (var s in slots) s.Hide();
        if (current_category == null) return;
        var recipes = SortedRecipes(current_category);
        int shown = Math.Min(recipes.Count, slots.Length);
        for (int k = 0; k < shown; k++)
        {
            slots[k].SetSlot(recipes[k], 1, 0f, false);
            slots[k].AnimateGain();
        }
        FitRows(shown);
    }

    /// <summary>The craftable recipes of a group by sort order, equal orders by title as the culture sorts them.</summary>
    public static List<CraftData> SortedRecipes(GroupData group)
    {
        var compare = CultureInfo.CurrentCulture.CompareInfo;
        return CraftData.GetAllCraftableInGroup(group)
            .OrderBy(r => r.craft_sort_order)
            .ThenBy(r => ContentTexts.Title(r), Comparer<string>.Create((a, b) => compare.Compare(a, b, CompareOptions.None)))
            .ToList();
    }

    private void FitRows(int shown)
    {
        if (fit_margin >= 0f) FitBelow(rect, slots.Take(shown), fit_margin);
    }

    /// <summary>Sets a panel's height to end the margin below the lowest of the cells, so a short list leaves no empty box.</summary>
    public static void FitBelow(RectTransform? panel, IEnumerable<ItemSlot> cells, float margin)
    {
        if (panel == null) return;
        float bottom = -1f;
        foreach (var cell in cells)
            if (cell.GetRect() is { } r) bottom = Math.Max(bottom, r.AnchoredPosition.Y + r.Size.Y * (1f - r.Pivot.Y));
        if (bottom >= 0f) panel.Size = new System.Numerics.Vector2(panel.Size.X, bottom + margin);
    }

    public void OnClickSlot(int slot, CraftData? item)
    {
        foreach (var s in slots) s.UnselectSlot();
        var cell = GetSlot(slot);
        if (craft_info != null && item != null && item == craft_info.GetData())
        {
            craft_info.Hide(false); // a second tap on the shown recipe closes it
        }
        else if (item != null && cell != null)
        {
            var ui = TheUI.Get();
            if (ui != null) ui.CancelSelection();
            else CancelSelection();
            cell.SelectSlot();
            if (craft_info != null)
            {
                craft_info.data = item;
                craft_info.RefreshPanel();
                craft_info.Show(false);
            }
        }
        if (cell != null) onClickSlot?.Invoke(cell);
    }

    public void OnClickSlotRight(int slot, CraftData? item)
    {
        if (GetSlot(slot) is { } cell) onRightClickSlot?.Invoke(cell);
    }

    public void CancelSelection()
    {
        selected_slot = -1;
        foreach (var s in slots) s.UnselectSlot();
        craft_info?.Hide(false);
    }

    public GroupData? GetCurrentCategory() => current_category;

    public ItemSlot? GetSlot(int index) => index >= 0 && index < slots.Length ? slots[index] : null;
}
