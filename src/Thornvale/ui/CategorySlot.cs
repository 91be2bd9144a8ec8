using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// One category button of the crafting bar: a content group's icon and title. Unlike the item cells it answers a
/// completed click (press and release), so a drag that ends elsewhere chooses nothing.
/// </summary>
public class CategorySlot : Component, IPointerClickHandler, ILanguageListener
{
    public GroupData? group;
    public UiImage? icon;
    public UiImage? highlight;

    /// <summary>The group's title under the icon (optional).</summary>
    public UiText? title;

    public Action<GroupData?>? onClick;
    public Action<GroupData?>? onClickRight;
    public int slot_index = -1;

    public RectTransform? rect;

    protected internal override void OnCreated()
    {
        rect = GetComponent<RectTransform>();
        SetSlot(group, group?.icon);
        UnselectSlot();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (e.Button == PointerButton.Left) onClick?.Invoke(group);
        else if (e.Button == PointerButton.Right) onClickRight?.Invoke(group);
    }

    public void SetSlot(GroupData? group_data, Sprite? sprite)
    {
        group = group_data;
        if (icon != null)
        {
            icon.Sprite = sprite;
            icon.Enabled = sprite != null;
        }
        RefreshTitle();
    }

    public void OnLanguageChanged() => RefreshTitle();

    private void RefreshTitle()
    {
        if (title != null) title.Text = group == null ? "" : ContentTexts.Title(group);
    }

    public void SelectSlot()
    {
        if (highlight != null) highlight.Enabled = true;
    }

    public void UnselectSlot()
    {
        if (highlight != null) highlight.Enabled = false;
    }

    public bool IsSelected() => highlight != null && highlight.Enabled;

    public RectTransform? GetRect() => rect;
}
