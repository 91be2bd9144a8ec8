namespace Thornvale;

/// <summary>Equips or unequips the item.</summary>
public class ActionEquip : SAction
{
}
