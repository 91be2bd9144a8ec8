namespace Thornvale.Tests;

/// <summary>
/// Cuts one unit of the other slot's item into a fillet (a record change the tests can see), and remembers the
/// slots and objects it was given.
/// </summary>
internal sealed class RecordingMerge : MAction
{
    public readonly List<(ItemSlotType, int, ItemSlotType, int)> Calls = new();
    public readonly List<(ItemSlotType, int, Selectable)> WorldCalls = new();

    public override void DoAction(PlayerCharacter character, ItemSlot slot, ItemSlot slot_other)
    {
        Calls.Add((slot.type, slot.index, slot_other.type, slot_other.index));
        var data = PlayerData.Get()!;
        if (slot_other.type == ItemSlotType.Inventory) data.RemoveItemAt(slot_other.index, 1);
        data.AddItem("fillet", 1, 0f);
    }

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select) =>
        WorldCalls.Add((slot.type, slot.index, select));
}
