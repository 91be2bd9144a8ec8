/*
 * Holds what one cell last drew and passes its presses on as callbacks that carry the drawn item,
 * or null when there is none. ItemSlotPanel numbers its cells, subscribes to the callbacks and
 * calls SetSlot with values from the save record at each refresh, so a change made straight to a
 * cell lasts only until the next draw. Selection has no field of its own: it is the highlight
 * image's Enabled flag, which the draw methods set and IsSelected reads.
 */
using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// One cell on the screen: an inventory, equipment or chest cell, or a recipe picture. Draws an item with its
/// quantity, durability and spoilage tint, and turns presses into taps, right presses, long presses, double presses
/// and number keys for the bar that owns it.
/// </summary>
public class ItemSlot : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, ILanguageListener
{
    public const float LongPressTime = 0.5f;
    public const float DoublePressTime = 0.3f;
    public const string GainTrigger = "Gain";

    public ItemSlotType type;
    public UiImage? icon;
    public UiImage? default_icon;
    public UiImage? highlight;
    public UiImage? filter;
    public UiText? value;
    public UiText? dura;
    public UiText? title;

    public Action<CraftData?>? onClick;
    public Action<CraftData?>? onClickRight;
    public Action<CraftData?>? onClickLong;
    public Action<CraftData?>? onClickDouble;
    public Action<CraftData?>? onPressKey;

    /// <summary>
    /// Stays -1, which has no number key, until the owning bar numbers its cells.
    /// </summary>
    public int index = -1;
    public bool is_equip;

    public RectTransform? rect;
    public Animator? animator;

    public CraftData? item;
    public int quantity;
    public float durability;
    public bool is_holding;
    public float holding_timer;
    /// <summary>
    /// Below zero only while a second press would count as a double press. A first left press sets
    /// it to -0.3 and OnUpdate counts it up.
    /// </summary>
    public float double_timer;

    protected internal override void OnCreated()
    {
        rect = GetComponent<RectTransform>();
        animator = GetComponent<Animator>();
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (double_timer < 1f) double_timer += dt;
        if (is_holding)
        {
            holding_timer += dt;
            if (holding_timer > LongPressTime)
            {
                // Cleared before the callback, so one hold gives a single long press however long
                // it lasts.
                is_holding = false;
                onClickLong?.Invoke(item);
            }
        }
        if (type == ItemSlotType.Inventory && NumberKey(index) is { } key && Scene!.Runtime.Input.GetKeyDown(key))
            onPressKey?.Invoke(item);
    }

    /// <summary>Keys 1 to 9 answer cells 0 to 8 and key 0 answers cell 9; later cells have no key.</summary>
    public static Key? NumberKey(int slot) => slot switch
    {
        >= 0 and <= 8 => Key.Alpha1 + slot,
        9 => Key.Alpha0,
        _ => null,
    };

    // ---- pointer ----

    public void OnPointerDown(PointerEvent e)
    {
        // A hold starts with any button and on top of the press itself: a left press kept down
        // calls onClick at once and onClickLong after half a second.
        holding_timer = 0f;
        is_holding = true;
        if (e.Button == PointerButton.Left)
        {
            // A second press soon after a single one is a double press and uses up the pair.
            if (double_timer < 0f)
            {
                // Zero makes the next press a first one again. Presses at 0, 0.2 and 0.3 seconds
                // give single, double, single: the second finds about -0.1, the third about 0.1.
                double_timer = 0f;
                onClickDouble?.Invoke(item);
            }
            else
            {
                double_timer = -DoublePressTime;
                onClick?.Invoke(item);
            }
        }
        else if (e.Button == PointerButton.Right) onClickRight?.Invoke(item);
    }

    public void OnPointerUp(PointerEvent e) => is_holding = false;

    /// <summary>
    /// Leaving the cell ends the hold, so a press dragged away never becomes a long one.
    /// </summary>
    public void OnPointerExit(PointerEvent e) => is_holding = false;

    // ---- drawing ----

    public void SetSlot(CraftData? data, int count, float dura_value, bool selected)
    {
        if (data == null)
        {
            SetEmpty();
            return;
        }
        var previous = item;
        int previousQuantity = quantity;
        item = data;
        quantity = count;
        durability = dura_value;

        if (icon != null)
        {
            icon.Sprite = data.icon;
            // Without a picture the image would draw a plain block.
            icon.Enabled = data.icon != null;
        }
        if (value != null)
        {
            value.Text = count.ToString(CultureInfo.InvariantCulture);
            value.Enabled = count > 1;
        }
        if (title != null)
        {
            title.Text = ContentTexts.Title(data);
            title.Enabled = selected;
        }
        if (highlight != null) highlight.Enabled = selected;
        if (default_icon != null) default_icon.Enabled = false;

        // Both go off first because the cell may have shown another item before; only an item with
        // durability turns them on again.
        if (dura != null) dura.Enabled = false;
        if (filter != null) filter.Enabled = false;
        if (data is ItemData idata && idata.HasDurability())
        {
            int p = idata.GetDurabilityPercent(dura_value);
            bool spoils = idata.durability_type == DurabilityType.Spoilage;
            if (dura != null)
            {
                dura.Text = p.ToString(CultureInfo.InvariantCulture) + "%";
                // A full item shows no percentage, and a spoiling one shows it only from 50 down:
                // at 80 a tool reads "80%" while food shows nothing.
                dura.Enabled = p < 100 && (!spoils || p <= 50);
            }
            if (filter != null && spoils && p <= 40)
            {
                filter.Enabled = true;
                var ui = TheUI.Get();
                // Food at 45 has no tint, at 40 to 21 it is yellow, and from 20 down red.
                if (ui != null) filter.Color = p > 20 ? ui.filter_yellow : ui.filter_red;
            }
        }

        // Compared with the values saved before the overwrite, so a refresh that changes nothing,
        // or only durability, does not restart the animation.
        if (!ReferenceEquals(previous, data) || previousQuantity != count) AnimateGain();
        Object.SetActive(true);
    }

    private void SetEmpty()
    {
        // Forgetting the item also makes the next filled draw count as a change, so it animates.
        item = null;
        quantity = 0;
        durability = 0f;
        if (icon != null) icon.Enabled = false;
        if (value != null) value.Enabled = false;
        if (dura != null) dura.Enabled = false;
        if (filter != null) filter.Enabled = false;
        if (title != null) title.Enabled = false;
        if (highlight != null) highlight.Enabled = false;
        if (default_icon != null) default_icon.Enabled = true;
        Object.SetActive(true);
    }

    /// <summary>A picture and a caption standing for no item (recipe categories and stations).</summary>
    public void SetSlotCustom(Sprite? sprite, string caption, bool selected)
    {
        // With no item, presses on this cell pass null, SelectSlot does nothing and a language
        // change leaves the caption alone.
        item = null;
        quantity = 1;
        durability = 0f;
        if (icon != null)
        {
            icon.Sprite = sprite;
            icon.Enabled = sprite != null;
        }
        if (value != null) value.Enabled = false;
        if (dura != null) dura.Enabled = false;
        if (filter != null) filter.Enabled = false;
        if (title != null)
        {
            title.Text = caption ?? "";
            title.Enabled = selected;
        }
        if (highlight != null) highlight.Enabled = selected;
        if (default_icon != null) default_icon.Enabled = false;
        Object.SetActive(true);
    }

    public void SelectSlot()
    {
        if (highlight != null && item != null) highlight.Enabled = true;
    }

    public void UnselectSlot()
    {
        if (highlight != null) highlight.Enabled = false;
    }

    /// <summary>
    /// A cell without a highlight image never counts as selected.
    /// </summary>
    public bool IsSelected() => highlight != null && highlight.Enabled;

    /// <summary>An item's title follows the language; a custom caption is its owner's to set again.</summary>
    public void OnLanguageChanged()
    {
        if (title != null && item != null) title.Text = ContentTexts.Title(item);
    }

    public void ShowTitle()
    {
        if (title != null) title.Enabled = true;
    }

    public void AnimateGain() => animator?.SetTrigger(GainTrigger);

    /// <summary>
    /// Lasts until the next draw, since SetSlot and SetSlotCustom both activate the object again,
    /// even for an empty cell.
    /// </summary>
    public void Hide() => Object.SetActive(false);

    // ---- what actions and bars read ----

    public CraftData? GetCraftable() => item;

    /// <summary>
    /// Null for an empty cell and also for one that holds something other than an ItemData, such as
    /// a construction.
    /// </summary>
    public ItemData? GetItem() => item as ItemData;

    public ConstructionData? GetConstruction() => item as ConstructionData;

    public int GetQuantity() => quantity;

    public float GetDurability() => durability;

    public RectTransform? GetRect() => rect;
}
