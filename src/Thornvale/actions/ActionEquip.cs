namespace Thornvale;

/// <summary>The equip action as content defines it; no settings of its own.</summary>
public class ActionEquip : SAction
{
}
