namespace Thornvale;

/// <summary>
/// Waters a plant with a worn tool of the required group: a can that counts its uses wears by one, anything else
/// is used up. The plant is watered at once, even when the character is busy; the animation follows.
/// </summary>
public class ActionWaterPlant : AAction
{
    public const float Duration = 1f;

    public GroupData? required_item;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        character != null && required_item != null && ActionHarvest.PlantOf(select) != null && character.HasEquippedItemInGroup(required_item);

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var plant = ActionHarvest.PlantOf(select);
        var data = PlayerData.Get();
        if (character == null || plant == null || data == null || required_item == null) return;
        var tool = character.GetEquippedItemInGroup(required_item);
        int eslot = SlotCell.EquipIndexOf(tool);
        if (tool == null || eslot < 0) return;
        if (ItemData.Get(tool.item_id) is { durability_type: DurabilityType.UsageCount }) data.AddEquipDurability(eslot, -1f);
        else character.RemoveEquipItem(eslot);
        plant.AddWater(character);
        character.TriggerAction(ActionAnims.Water, plant.Transform.Position, Duration);
    }
}
