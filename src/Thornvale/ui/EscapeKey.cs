using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Escape as players expect it: it closes the topmost open panel of its list first (the list runs from the top
/// down), then an open action menu, a build being placed or the crafting screen, and only when none of these is
/// open pauses or resumes the game. After death, and while the screen fades to black, it does nothing.
/// </summary>
public class EscapeKey : Component
{
    public UIPanel[] panels = [];

    // After the widgets took this frame's pointer, so a panel opened by a click this frame counts as open.
    public override int ExecutionOrder => 100;

    protected internal override void OnUpdate()
    {
        if (Scene!.Runtime.Input.GetKeyDown(Key.Escape)) Press();
    }

    /// <summary>What one press of Escape does.</summary>
    public void Press()
    {
        if (BlackPanel.Get() is { } fade && fade.IsVisible()) return;
        foreach (var panel in panels)
        {
            if (panel == null || !panel.IsVisible()) continue;
            if (panel is IEscapeHandler handler) handler.OnEscape();
            else panel.Hide(false);
            return;
        }
        var ui = TheUI.Get();
        if (ui == null || ui.Scene != Scene || TheGame.Get() == null) return;
        if (ui.game_over_panel?.IsVisible() ?? false) return;
        if (CloseUnderWay()) return;
        ui.OnClickPause();
    }

    // What is under way on the play screen, innermost first; true when something was closed.
    private bool CloseUnderWay()
    {
        foreach (var menu in new ActionMenu?[] { ActionSelectorUI.Get(), ActionSelector.Get() })
        {
            if (menu == null || menu.Scene != Scene || !menu.IsVisible()) continue;
            menu.Hide();
            return true;
        }
        if (PlayerCharacter.Get() is { } character && character.Scene == Scene && character.IsBuildMode())
        {
            character.CancelBuilding();
            return true;
        }
        if (CraftBar.Get() is { } craft && craft.Scene == Scene && craft.IsVisible())
        {
            craft.SetVisible(false);
            return true;
        }
        return false;
    }
}
