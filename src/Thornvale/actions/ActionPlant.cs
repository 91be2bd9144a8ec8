namespace Thornvale;

/// <summary>The sow action as content defines it; no settings of its own.</summary>
public class ActionPlant : SAction
{
}
