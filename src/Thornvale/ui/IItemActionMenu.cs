using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The menu of an item's actions that opens at a slot. The bars and the interface root find it in the scene; a
/// screen without one simply opens no menu.
/// </summary>
public interface IItemActionMenu
{
    void Show(PlayerCharacter character, ItemSlot slot);

    void Hide();

    bool IsVisible();

    static IItemActionMenu? Find(Scene? scene) => scene?.FindComponent<IItemActionMenu>();
}
