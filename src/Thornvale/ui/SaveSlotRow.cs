/*
 * Show copies a slot's state into the row's widgets, skipping those not set, and Describe picks
 * the line of text. SaveSlotsPanel calls Show again at each refresh, so the tag and buttons are
 * switched on or off every time instead of keeping their last state.
 */
using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>One line of the save list: the slot's name, its day and hour, when it was saved, and its buttons.</summary>
public class SaveSlotRow : Component
{
    public string slot = "";
    public UiText? title;
    public UiText? info;
    public SceneObject? last_tag;
    public SceneObject? continue_button;
    public SceneObject? new_button;
    public SceneObject? delete_button;
    public Color info_color = new(0.78f, 0.84f, 0.9f);
    public Color damaged_color = new(1f, 0.55f, 0.48f);

    public SaveSlotInfo? Shown { get; private set; }

    public void Show(SaveSlotInfo slotInfo)
    {
        Shown = slotInfo;
        if (title != null) title.Text = SaveSlots.Title(slotInfo.Name);
        if (info != null)
        {
            info.Text = Describe(slotInfo);
            info.Color = slotInfo.State == SaveSlotState.Damaged ? damaged_color : info_color;
        }
        bool used = slotInfo.State == SaveSlotState.Used;
        last_tag?.SetActive(used && slotInfo.IsLast);
        continue_button?.SetActive(used);
        // A free autosave row ends up with no buttons at all, as the other two need a slot that is
        // not free.
        new_button?.SetActive(slotInfo.State == SaveSlotState.Free && !slotInfo.IsAutosave);
        // A damaged slot can only be deleted; a used one can also be continued.
        delete_button?.SetActive(slotInfo.State != SaveSlotState.Free);
    }

    /// <summary>
    /// Day, clock time and save date fill {0}, {1} and {2} of slots.info, in that order.
    /// </summary>
    public static string Describe(SaveSlotInfo s) => s.State switch
    {
        SaveSlotState.Used => PlayerTexts.Format("slots.info", s.Day, TimeClockUI.TimeText(s.DayTime),
            s.Saved.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)),
        SaveSlotState.Damaged => PlayerTexts.Get("slots.damaged"),
        _ => PlayerTexts.Get(s.IsAutosave ? "slots.autosave_empty" : "slots.empty"),
    };
}
