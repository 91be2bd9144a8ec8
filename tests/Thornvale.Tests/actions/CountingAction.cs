namespace Thornvale.Tests;

/// <summary>An automatic action whose test answers as set and that counts its runs.</summary>
internal sealed class CountingAutoAction : AAction
{
    public bool can = true;
    public int runs;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => can;

    public override void DoAction(PlayerCharacter character, Selectable select) => runs++;
}

/// <summary>A merge action that counts what it was used on.</summary>
internal sealed class CountingMergeAction : MAction
{
    public readonly List<(ItemSlot slot, Selectable select)> runs = new();

    public override void DoAction(PlayerCharacter character, ItemSlot slot, Selectable select) => runs.Add((slot, select));
}
