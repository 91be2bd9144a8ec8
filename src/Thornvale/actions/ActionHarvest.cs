namespace Thornvale;

/// <summary>Picks a plant's ripe fruit after a short take.</summary>
public class ActionHarvest : AAction
{
    public const float Duration = 0.5f;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => PlantOf(select) is { } plant && plant.HasFruit();

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        var plant = PlantOf(select);
        if (character == null || plant == null) return;
        character.TriggerAction(ActionAnims.Take, plant.Transform.Position, Duration, () =>
        {
            if (PlantOf(select) == plant) plant.Harvest(character);
        });
    }

    /// <summary>The live plant of the object; none once it is gone or dying.</summary>
    internal static Plant? PlantOf(Selectable? select) =>
        select != null && !select.IsDestroyed && select.GetComponent<Plant>() is { IsDestroyed: false } plant && plant.destruct is not { dead: true }
            ? plant : null;
}
