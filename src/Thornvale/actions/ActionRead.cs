namespace Thornvale;

/// <summary>Shows the item's text.</summary>
public class ActionRead : SAction
{
    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (slot?.GetItem() is { } item) ReadPanel.Get()?.ShowPanel(item.title, item.desc);
    }
}
