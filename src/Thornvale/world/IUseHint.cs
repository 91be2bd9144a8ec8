namespace Thornvale;

/// <summary>A world object that tells the player its state when its menu opens, and what it takes when nothing can be done.</summary>
public interface IUseHint
{
    /// <summary>The line to show, or null for none; <paramref name="any_action"/> is whether the menu lists something to do.</summary>
    string? UseHint(bool any_action);
}
