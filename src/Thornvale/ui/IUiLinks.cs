using System.Numerics;

namespace Thornvale;

/// <summary>
/// What the controls, the camera and world objects ask of the item bars, the action menus and the interface root.
/// The interface root registers an implementation in <see cref="UiLinks.Current"/>; while none is registered every
/// call is skipped, as a missing bar or menu is.
/// </summary>
public interface IUiLinks
{
    /// <summary>The item of the selected equipment cell, else of the selected inventory cell; none when neither is selected.</summary>
    ItemData? GetUseItem();

    /// <summary>Runs the merge action with the cell that <see cref="GetUseItem"/> answered on the object.</summary>
    void DoMergeAction(MAction action, PlayerCharacter character, Selectable select);

    /// <summary>Clears every selection of the screen.</summary>
    void CancelSelection();

    /// <summary>Opens the world action menu for the object at the touched point.</summary>
    void ShowActionMenu(PlayerCharacter character, Selectable select, Vector3 pos);

    /// <summary>A tap on the ground: clears the equipment, inventory and storage selections and hides both action menus.</summary>
    void ClearForGroundClick();

    /// <summary>Closes the crafting bar's sub-selection.</summary>
    void CancelCraftSubSelection();

    int GetInventorySelectedSlotIndex();

    int GetEquippedSelectedSlotIndex();

    /// <summary>A panel that should free the pointer is showing.</summary>
    bool IsBlockingPanelOpened();
}
