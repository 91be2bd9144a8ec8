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

    /// <summary>
    /// The nearest object of the group strictly within range of the character. A water surface is reached from its
    /// shore: the character stands at the edge of a pond, far from its middle.
    /// </summary>
    internal static Selectable? NearestSource(GroupData? group, PlayerCharacter? character, float range)
    {
        if (character == null || group == null) return null;
        var pos = character.Transform.Position;
        Selectable? best = null;
        float best_dist = range;
        foreach (var select in Selectable.GetAllActive())
        {
            if (select.IsDestroyed || !select.IsActive() || !select.HasGroup(group)) continue;
            float dist = Reach(select, pos);
            if (dist < best_dist)
            {
                best = select;
                best_dist = dist;
            }
        }
        return best;
    }

    // Horizontal distance to the shore of a water surface (0 over the water), else to the object itself.
    private static float Reach(Selectable select, Vector3 pos)
    {
        var water = select.surface ? select.GetComponent<WaterSurface>() : null;
        if (water == null) return Vector3.Distance(pos, select.GetPosition());
        var local = water.Transform.InverseTransformPoint(pos);
        if (water.radius > 0f) return MathF.Max(0f, new Vector2(local.X, local.Z).Length() - water.radius);
        var outside = new Vector2(MathF.Max(0f, MathF.Abs(local.X) - water.width * 0.5f), MathF.Max(0f, MathF.Abs(local.Z) - water.length * 0.5f));
        return outside.Length();
    }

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
            TheGame.ReportItemFlow(data.GetEquippedItemSlot(slot.index)?.item_id, -1, ItemFlowCause.Converted);
            data.UnequipItem(slot.index);
            data.EquipItem(slot.index, product.id, product.durability);
            TheGame.ReportItemFlow(product.id, 1, ItemFlowCause.Gained);
            return;
        }
        SlotCell.RemoveOne(slot, ItemFlowCause.Converted);
        character.GainItem(product, 1, from);
    }
}
