namespace Thornvale;

/// <summary>
/// Digs with the worn tool from its equipment cell: the nearest dig spot in range is dug up, else the nearest
/// plant is dug out. The tool wears by one either way, even when there was nothing to dig.
/// </summary>
public class ActionDig : SAction
{
    public const float Duration = 1.5f;

    public float dig_range = 2f;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => slot != null && SlotCell.IsEquip(slot);

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || slot == null || !SlotCell.IsEquip(slot) || SlotCell.HeldItem(slot) == null) return;
        var pos = character.Transform.Position;
        var spot = DigSpot.GetNearest(pos, dig_range);
        var plant = spot == null ? Plant.GetNearest(pos, dig_range) : null;
        var face = spot != null ? spot.Transform.Position : plant != null ? plant.Transform.Position : pos;
        int eslot = slot.index;
        character.TriggerAction(ActionAnims.Dig, face, Duration, () =>
        {
            if (spot != null && !spot.IsDestroyed) spot.Dig();
            else if (plant != null && !plant.IsDestroyed) plant.Kill();
            PlayerData.Get()?.AddEquipDurability(eslot, -1f);
        });
    }
}
