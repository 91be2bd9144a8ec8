namespace Thornvale;

/// <summary>The automatic harvest action of plants as content defines it; no settings of its own.</summary>
public class ActionHarvest : AAction
{
}
