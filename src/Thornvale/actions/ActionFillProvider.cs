namespace Thornvale;

/// <summary>
/// Fills a container from the item source of an object of the merge target group (the watering can at a pond):
/// the source gives one of its item, which takes the container's place.
/// </summary>
public class ActionFillProvider : MAction
{
    public float fill_range = 2f;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => ProviderOf(NearestSource(character)) != null;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) =>
        base.CanDoAction(character, select) && ProviderOf(select) != null;

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null) return;
        Take(character, slot, NearestSource(character), character.Transform.Position);
    }

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select)
    {
        if (character == null || select == null || select.IsDestroyed || !select.HasGroup(merge_target)) return;
        Take(character, slot, select, select.GetPosition());
    }

    private static void Take(PlayerCharacter character, ItemSlot slot, Selectable? source, System.Numerics.Vector3 from)
    {
        var provider = ProviderOf(source);
        if (provider == null || SlotCell.HeldItem(slot) == null) return;
        // Taken first: the container is filled with the source's item even when that was its last.
        provider.RemoveItem();
        ActionFill.Fill(character, slot, provider.item, from);
    }

    private Selectable? NearestSource(PlayerCharacter? character) => ActionFill.NearestSource(merge_target, character, fill_range);

    private static ItemProvider? ProviderOf(Selectable? select) =>
        select != null && !select.IsDestroyed && select.GetComponent<ItemProvider>() is { } provider && provider.item != null && provider.HasItem()
            ? provider : null;
}
