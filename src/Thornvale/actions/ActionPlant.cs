namespace Thornvale;

/// <summary>
/// Sows the plant a seed holds: build mode starts for its first stage without paying, and one seed leaves the bag
/// only when the plant is placed, so a cancelled sowing costs nothing.
/// </summary>
public class ActionPlant : SAction
{
    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) =>
        slot != null && !SlotCell.IsEquip(slot) && slot.type != ItemSlotType.Storage && SlotCell.HeldItem(slot) is { plant_data: not null };

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || !CanDoAction(character, slot)) return;
        var item = slot.GetItem()!;
        character.PlantModeFromItem(item, slot.index);
        if (item.craft_sound != null) TheAudio.Get()?.PlaySFX(ActionBuild.SoundChannel, item.craft_sound, TheAudio.DefaultSfxVolume, true);
    }
}
