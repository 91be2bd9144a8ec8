/*
 * Asks ActionHarvest.PlantOf for the offer, at the start and again when the timed take ends; only
 * that last step changes the plant.
 */
namespace Thornvale;

/// <summary>Cuts a plant back to its first stage; the cuttings drop around it.</summary>
public class ActionCutPlant : AAction
{
    public const float Duration = 0.5f;

    public ItemData[] loots = [];

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => ActionHarvest.PlantOf(select) != null;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var plant = ActionHarvest.PlantOf(select);
        if (character == null || plant == null) return;
        character.TriggerAction(ActionAnims.Take, plant.Transform.Position, Duration, () =>
        {
            // The target may have changed during the take; another plant or null here means no cut
            // and no loot.
            if (ActionHarvest.PlantOf(select) != plant) return;
            plant.GrowPlant(0);
            var destruct = plant.GetDestructible();
            // The stage is already reset, so a plant without a destructible is cut silently,
            // without loot.
            if (destruct == null) return;
            if (destruct.death_sound != null)
                TheAudio.Get()?.PlaySFX(Destructible.SoundChannel, destruct.death_sound, TheAudio.DefaultSfxVolume, true);
            foreach (var loot in loots) destruct.SpawnLoot(loot);
        });
    }
}
