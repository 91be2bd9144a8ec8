namespace Thornvale;

/// <summary>Digs up a dig spot with a worn tool of the required group; the tool wears by one.</summary>
public class ActionDigAuto : AAction
{
    public const float Duration = 1.5f;

    public GroupData? required_item;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        character != null && required_item != null && character.HasEquippedItemInGroup(required_item);

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed) return;
        var spot = select.GetComponent<DigSpot>();
        if (spot == null) return;
        character.TriggerAction(ActionAnims.Dig, spot.Transform.Position, Duration, () =>
        {
            if (spot.IsDestroyed) return;
            spot.Dig();
            if (required_item == null) return;
            // Whatever the tool's durability type, one dig costs one point.
            int eslot = SlotCell.EquipIndexOf(character.GetEquippedItemInGroup(required_item));
            if (eslot >= 0) PlayerData.Get()?.AddEquipDurability(eslot, -1f);
        });
    }
}
