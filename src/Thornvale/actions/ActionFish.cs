/*
 * Offers fishing where an object's provider still has items and the character has gear of the set
 * group equipped, then hands that provider to FishItem.
 */
namespace Thornvale;

/// <summary>The fishing action as content defines it, with the tool group it asks for.</summary>
public class ActionFish : SAction
{
    public GroupData? fishing_rod;

    /// <summary>
    /// With no fishing_rod group set, this is false for every object.
    /// </summary>
    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        character != null && select?.GetComponent<ItemProvider>() is { } provider && provider.HasItem()
        && fishing_rod != null && character.HasEquippedItemInGroup(fishing_rod);

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (character == null || select == null) return;
        character.FaceTorward(select.GetPosition());
        var provider = select.GetComponent<ItemProvider>();
        // Stock is asked again here, since it may have run out after the offer.
        if (provider != null && provider.HasItem()) character.FishItem(provider, 1);
    }
}
