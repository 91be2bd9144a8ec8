namespace Thornvale;

/// <summary>The automatic destroy action as content defines it, with the name of its animation.</summary>
public class ActionDestroy : AAction
{
    public string animation = "";
}
