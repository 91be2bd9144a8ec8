using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Shows a model for every distinct equipped item id. The models are only a view of the record's equipment:
/// every frame the shown set is brought in line with it.
/// </summary>
public class PlayerCharacterEquip : Component
{
    public PlayerCharacter? character;

    /// <summary>The models shown, by item id; none for an item that has no model, so it is not tried again.</summary>
    public Dictionary<string, EquipItem?> equipped_items = new(StringComparer.Ordinal);

    // Reused every frame.
    private readonly HashSet<string> worn_ids = new(StringComparer.Ordinal);
    private readonly List<string> removed_ids = new();

    protected internal override void OnCreated()
    {
        character = GetComponent<PlayerCharacter>();
        // A copy of a template would otherwise share the template's map.
        equipped_items = new(StringComparer.Ordinal);
    }

    protected internal override void OnUpdate()
    {
        if (TheGame.Get()?.IsPaused() ?? false) return;
        var data = PlayerData.Get();
        worn_ids.Clear();
        if (data != null)
        {
            foreach (var (eslot, record) in data.equipped_items)
            {
                if (record == null || string.IsNullOrEmpty(record.item_id) || !worn_ids.Add(record.item_id)) continue;
                if (!equipped_items.ContainsKey(record.item_id)) EquipAddedItem(eslot, record.item_id);
            }
        }

        removed_ids.Clear();
        foreach (var id in equipped_items.Keys)
            if (!worn_ids.Contains(id)) removed_ids.Add(id);
        foreach (var id in removed_ids) UnequipRemovedItem(id);
    }

    /// <summary>The model of the item worn in the slot; none when the slot is empty or the item shows no model.</summary>
    public EquipItem? GetEquippedItem(EquipSlot slot)
    {
        var record = PlayerData.Get()?.GetEquippedItemSlot(ItemData.GetEquipIndex(slot));
        if (record == null) return null;
        var model = equipped_items.GetValueOrDefault(record.item_id);
        return model != null && !model.IsDestroyed ? model : null;
    }

    public void EquipAddedItem(int slot, string item_id)
    {
        var data = ItemData.Get(item_id);
        if (data?.equipped_template == null || Scene == null)
        {
            equipped_items[item_id] = null;
            return;
        }
        var model = Scene.Spawn(data.equipped_template, Transform.Position, Quaternion.Identity);
        var equip = model.GetComponent<EquipItem>();
        if (equip == null)
        {
            // Nothing would ever take such a model away again.
            Log.Error($"The equipped template \"{data.equipped_template.Name}\" of item \"{item_id}\" has no EquipItem; it is not shown.");
            Scene.Destroy(model);
            equipped_items[item_id] = null;
            return;
        }
        equip.target = character?.GetEquipAttach(data.equip_slot, data.equip_side);
        if (equip.child_left != null) equip.target_left = character?.GetEquipAttach(data.equip_slot, EquipSide.Left);
        if (equip.child_right != null) equip.target_right = character?.GetEquipAttach(data.equip_slot, EquipSide.Right);
        // Placed now, so the model is never seen at the character's feet for a frame.
        equip.FollowTargets();
        equipped_items[item_id] = equip;
    }

    public void UnequipRemovedItem(string item_id)
    {
        if (!equipped_items.Remove(item_id, out var model)) return;
        if (model != null && !model.IsDestroyed) Scene?.Destroy(model.Object);
    }
}
