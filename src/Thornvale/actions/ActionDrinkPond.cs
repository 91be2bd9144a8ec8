/*
 * Starts a timed take at the pond with Drink as its callback, which passes four configured amounts
 * through Add to PlayerData.
 */
namespace Thornvale;

/// <summary>Drinks from a pond or the lake: a short take, then the drink's values go to the attributes.</summary>
public class ActionDrinkPond : SAction
{
    public const float Duration = 0.5f;

    /// <summary>
    /// Amounts to add, not target values: drink_thirst = 20 passes 20 for Thirst, 0 passes 0.
    /// </summary>
    public float drink_hp;
    public float drink_hunger;
    public float drink_thirst;
    public float drink_happiness;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed) return;
        character.TriggerAction(ActionAnims.Take, select.GetPosition(), Duration, () => Drink(character));
    }

    private void Drink(PlayerCharacter character)
    {
        // Looked up when the take ends; with no data or a destroyed character by then, nothing is
        // added.
        var data = PlayerData.Get();
        if (data == null || character.IsDestroyed) return;
        Add(data, character, AttributeType.Health, drink_hp);
        Add(data, character, AttributeType.Hunger, drink_hunger);
        Add(data, character, AttributeType.Thirst, drink_thirst);
        Add(data, character, AttributeType.Happiness, drink_happiness);
    }

    /// <summary>
    /// The character supplies the attribute's maximum, hence Drink's check on it.
    /// </summary>
    private static void Add(PlayerData data, PlayerCharacter character, AttributeType type, float value) =>
        data.AddAttributeValue(type, value, character.GetAttributeMax(type));
}
