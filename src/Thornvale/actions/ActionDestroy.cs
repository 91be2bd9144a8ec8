namespace Thornvale;

/// <summary>Destroys the object, playing an animation.</summary>
public class ActionDestroy : AAction
{
    public string animation = "";
}
