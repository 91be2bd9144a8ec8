namespace Thornvale;

/// <summary>Sows the plant the item holds.</summary>
public class ActionPlant : SAction
{
}
