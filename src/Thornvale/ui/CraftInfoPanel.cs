using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The recipe chosen in the crafting sub-bar: its result, description, ingredients and station, and the craft button,
/// which can be pressed only while the character can craft it. Beside each ingredient it shows how many the bag
/// holds against how many are needed, and beside the station whether one is near, or where the nearest one stands.
/// </summary>
public class CraftInfoPanel : UIPanel, ILanguageListener
{
    public ItemSlot? slot;
    public UiText? title;
    public UiText? desc;
    public UiButton? craft_btn;
    public ItemSlot[] craft_slots = [];

    /// <summary>One line per ingredient cell, in the same order: held against needed, or where the station is.</summary>
    public UiText?[] craft_counts = [];

    public Color color_enough = new(0.72f, 0.94f, 0.6f);
    public Color color_short = new(1f, 0.45f, 0.38f);

    /// <summary>With a value of 0 or more, the panel ends this far below the last ingredient cell in use (the button sits there).</summary>
    public float fit_margin = -1f;

    public CraftData? data;

    /// <summary>Seconds between redraws of the count and station lines (the button follows every frame).</summary>
    public const float CountsInterval = 0.2f;

    private float counts_timer;

    private static CraftInfoPanel? instance;

    public static CraftInfoPanel? Get() => instance;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
        craft_btn?.onClick.Add(OnClickCraft);
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (data == null || !visible) return;
        // Follows the bag and the walk to or from the station without a tap.
        SetCraftable(PlayerCharacter.Get()?.CanCraft(data, false) ?? false);
        counts_timer += Time.DeltaTime;
        if (counts_timer < CountsInterval) return;
        counts_timer = 0f;
        RefreshCounts();
    }

    public void ShowData(CraftData item)
    {
        data = item;
        RefreshPanel();
        Show(false);
    }

    public void RefreshPanel()
    {
        if (data == null) return;
        Fill();
        slot?.AnimateGain();
    }

    /// <summary>A recipe on show is written again in the new language (the station line too), without the gain animation.</summary>
    public void OnLanguageChanged()
    {
        if (data != null) Fill();
    }

    private void Fill()
    {
        if (data == null) return;
        slot?.SetSlot(data, data.craft_quantity, 0f, true);
        if (title != null) title.Text = ContentTexts.Title(data);
        if (desc != null) desc.Text = ContentTexts.Desc(data);

        foreach (var cell in craft_slots) cell.Hide();
        foreach (var count in craft_counts) if (count != null) count.Enabled = false;
        var cost = data.GetCraftCost();
        int k = 0;
        foreach (var (ingredient, quantity) in cost.craft_items)
        {
            if (k >= craft_slots.Length) break;
            craft_slots[k].SetSlot(ingredient, quantity, 0f, false);
            craft_slots[k].ShowTitle();
            k++;
        }
        if (k < craft_slots.Length && cost.craft_near != null)
        {
            craft_slots[k].SetSlotCustom(cost.craft_near.icon, ContentTexts.Title(cost.craft_near), false);
            craft_slots[k].ShowTitle();
        }
        if (fit_margin >= 0f) CraftSubBar.FitBelow(GetComponent<RectTransform>(), craft_slots.Where(c => c.Object.ActiveSelf), fit_margin);
        RefreshCounts();
        SetCraftable(PlayerCharacter.Get()?.CanCraft(data, false) ?? false);
    }

    // The lines beside the cells say what is missing; they change no rule.
    private void RefreshCounts()
    {
        if (data == null) return;
        var record = PlayerData.Get();
        var cost = data.GetCraftCost();
        int k = 0;
        foreach (var (ingredient, need) in cost.craft_items)
        {
            if (k >= craft_slots.Length) return;
            int have = record?.CountItemType(ingredient.id) ?? 0;
            SetCount(k++, ScreenTexts.HaveNeed(have, need), have >= need);
        }
        if (k < craft_slots.Length && cost.craft_near != null)
        {
            var (text, near) = StationStatus(cost.craft_near);
            SetCount(k, text, near);
        }
    }

    private void SetCount(int k, string text, bool enough)
    {
        var line = k < craft_counts.Length ? craft_counts[k] : null;
        if (line == null) return;
        line.Text = text;
        line.Color = enough ? color_enough : color_short;
        line.Enabled = true;
    }

    /// <summary>"就在附近" when the station counts as near for crafting, else where the nearest one stands, or that there is none.</summary>
    public (string text, bool near) StationStatus(GroupData station)
    {
        var character = PlayerCharacter.Get();
        if (character == null) return (ScreenTexts.StationNone, false);
        if (character.IsNearGroup(station)) return (ScreenTexts.StationNear, true);
        if (character.GetEquippedItemInGroup(station) != null) return (ScreenTexts.StationCarried, true);
        var from = character.Transform.Position;
        var nearest = NearestOfGroup(station, from, character.Scene);
        if (nearest == null) return (ScreenTexts.StationNone, false);
        var to = nearest.GetPosition() - from;
        int metres = Math.Max(1, (int)MathF.Round(new Vector2(to.X, to.Z).Length()));
        return (ScreenTexts.Away(DirectionInView(to), metres), false);
    }

    // Far objects are switched off and out of the active list, so the whole list is searched.
    private static Selectable? NearestOfGroup(GroupData group, Vector3 from, Scene? scene)
    {
        Selectable? best = null;
        float best_dist = float.MaxValue;
        foreach (var s in Selectable.GetAll())
        {
            if (s == null || s.IsDestroyed || s.Scene != scene || !s.HasGroup(group)) continue;
            float d = Vector3.DistanceSquared(s.GetPosition(), from);
            if (d < best_dist)
            {
                best_dist = d;
                best = s;
            }
        }
        return best;
    }

    /// <summary>Which eighth of the view a flat direction points to, as the player sees the screen.</summary>
    public string DirectionInView(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        var camera = TheCamera.GetCamera(Scene);
        var front = Vector3.UnitZ;
        var right = Vector3.UnitX;
        if (camera != null)
        {
            var f = camera.Transform.Forward;
            if (new Vector2(f.X, f.Z).LengthSquared() > 1e-6f) front = Vector3.Normalize(new Vector3(f.X, 0f, f.Z));
            right = new Vector3(front.Z, 0f, -front.X);
            // Whichever side of the screen that turns out to be, the one that looks right is right.
            var eye = camera.Transform.Position + front * 5f;
            if (camera.WorldToScreenPoint(eye + right).X < camera.WorldToScreenPoint(eye).X) right = -right;
        }
        float angle = MathF.Atan2(Vector3.Dot(flat, right), Vector3.Dot(flat, front));
        int eighth = (int)MathF.Round(angle / (MathF.PI / 4f));
        return ScreenTexts.Directions[((eighth % 8) + 8) % 8];
    }

    private void SetCraftable(bool can)
    {
        if (craft_btn != null) craft_btn.Interactable = can;
    }

    public void OnClickCraft()
    {
        var character = PlayerCharacter.Get();
        if (data == null || character == null || !character.CanCraft(data, false)) return;
        character.CraftCraftable(data);
        SetCraftable(false);
        Hide(false);
    }

    public override void Hide(bool instant = false)
    {
        base.Hide(instant);
        data = null;
    }

    public CraftData? GetData() => data;
}
