namespace Thornvale;

/// <summary>Places the construction the item builds.</summary>
public class ActionBuild : SAction
{
}
