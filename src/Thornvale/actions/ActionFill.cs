using System.Numerics;

namespace Thornvale;

/// <summary>
/// Fills a container at a source of the merge target group (a bottle at the water): from the item menu when a
/// source is near, or by using the container on the source.
/// </summary>
public class ActionFill : MAction
{
    public ItemData? filled_item;
    public float fill_range = 2f;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => NearestSource(character) != null;

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || NearestSource(character) == null) return;
        Fill(character, slot, filled_item, character.Transform.Position);
    }

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed || !select.HasGroup(merge_target)) return;
        Fill(character, slot, filled_item, select.GetPosition());
    }

    private Selectable? NearestSource(PlayerCharacter? character) => NearestSource(merge_target, character, fill_range);

    /// <summary>The nearest object of the group strictly within range of the character.</summary>
    internal static Selectable? NearestSource(GroupData? group, PlayerCharacter? character, float range) =>
        character == null || group == null ? null : Selectable.GetNearestGroup(group, character.Transform.Position, range);

    /// <summary>
    /// A worn container is replaced where it is worn; any other gives up one unit for the product, which goes to
    /// the inventory or, when it does not fit, lies at the character's feet.
    /// </summary>
    internal static void Fill(PlayerCharacter character, ItemSlot slot, ItemData? product, Vector3 from)
    {
        var data = PlayerData.Get();
        if (data == null || product == null || SlotCell.HeldItem(slot) == null) return;
        if (SlotCell.IsEquip(slot))
        {
            data.UnequipItem(slot.index);
            data.EquipItem(slot.index, product.id, product.durability);
            return;
        }
        SlotCell.RemoveOne(slot);
        character.GainItem(product, 1, from);
    }
}
