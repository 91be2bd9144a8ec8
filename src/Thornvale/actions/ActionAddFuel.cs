namespace Thornvale;

/// <summary>The add-fuel merge action as content defines it; no settings of its own.</summary>
public class ActionAddFuel : MAction
{
}
