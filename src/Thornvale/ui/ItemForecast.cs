using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Adds to a selected inventory, equipment or chest cell's title how many game hours its item keeps before it
/// spoils, or how many uses it has left: "浆果 · 约 5 小时后变质". On the title's own line, since the item's menu
/// opens just above it.
/// </summary>
public class ItemForecast : Component
{
    private ItemSlot? slot;

    protected internal override void OnCreated() => slot = GetComponent<ItemSlot>();

    // After the bars have redrawn their cells (and titles) this frame.
    protected internal override void OnLateUpdate()
    {
        var title = slot?.title;
        var item = slot?.GetCraftable();
        if (title == null || item == null || GetText() is not { } line) return;
        title.Text = PlayerTexts.Format(Forecast.Title, ContentTexts.Title(item), line);
    }

    /// <summary>The forecast for the cell as drawn now; none when it is not selected or its item neither spoils nor counts uses.</summary>
    public string? GetText()
    {
        // Recipe pictures carry no record, so no durability to tell.
        if (slot == null || slot.type == ItemSlotType.None || !slot.IsSelected()) return null;
        var item = slot.GetItem();
        return item == null ? null : Forecast.ItemText(item, slot.GetDurability());
    }
}
