namespace Thornvale.Tests;

/// <summary>A menu action whose tests answer as set and that writes down what it was run on.</summary>
internal sealed class ListedAction : SAction
{
    public bool can = true;
    public readonly List<string> runs = new();

    public ListedAction(string name) => title = name;

    public override bool CanDoAction(PlayerCharacter character, Selectable select) => can;

    public override bool CanDoAction(PlayerCharacter character, ItemSlot slot) => can;

    public override void DoAction(PlayerCharacter character, Selectable select) => runs.Add(select.Object.Name);

    public override void DoAction(PlayerCharacter character, ItemSlot slot) => runs.Add($"{slot.type}{slot.index}");

    /// <summary>"a b- c": a list of actions by title, a trailing "-" for one that cannot be done now, "_" for an empty entry.</summary>
    public static ListedAction?[] Parse(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(s => s == "_" ? null : new ListedAction(s.TrimEnd('-')) { can = !s.EndsWith('-') })
            .ToArray();
}
