using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>An item menu that only remembers what it was asked to show.</summary>
internal sealed class RecordingMenu : Component, IItemActionMenu
{
    public readonly List<string> Shown = new();
    public ItemSlot? slot;

    public void Show(PlayerCharacter character, ItemSlot at)
    {
        slot = at;
        Shown.Add($"{at.type}{at.index}");
    }

    public void Hide() => slot = null;

    public bool IsVisible() => slot != null;
}
