using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A line over a selected inventory, equipment or chest cell: how many game hours its item keeps before it
/// spoils, or how many uses it has left.
/// </summary>
public class ItemForecast : Component
{
    public UiText? text;

    private ItemSlot? slot;

    protected internal override void OnCreated()
    {
        slot = GetComponent<ItemSlot>();
        if (text != null) text.Enabled = false;
    }

    // After the bars have redrawn their cells this frame.
    protected internal override void OnLateUpdate()
    {
        if (text == null) return;
        var line = GetText();
        text.Enabled = line != null;
        if (line != null) text.Text = line;
    }

    /// <summary>The line for the cell as drawn now; none when it is not selected or its item neither spoils nor counts uses.</summary>
    public string? GetText()
    {
        // Recipe pictures carry no record, so no durability to tell.
        if (slot == null || slot.type == ItemSlotType.None || !slot.IsSelected()) return null;
        var item = slot.GetItem();
        return item == null ? null : Forecast.ItemText(item, slot.GetDurability());
    }
}
