namespace Thornvale;

/// <summary>The read action as content defines it; no settings of its own.</summary>
public class ActionRead : SAction
{
    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (slot?.GetItem() is { } item) ReadPanel.Get()?.ShowPanel(item);
    }
}
