namespace Thornvale;

/// <summary>An automatic action: a world object runs the first of these that can be done when it is used, without a menu.</summary>
public class AAction : SAction
{
}
