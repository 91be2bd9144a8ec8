namespace Thornvale;

/// <summary>The build action as content defines it; no settings of its own.</summary>
public class ActionBuild : SAction
{
}
