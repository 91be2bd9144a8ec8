using Thornvale.Platform;

namespace Thornvale;

/// <summary>The start screen: switches its panels and leaves for the game.</summary>
public class LoginUI : Component
{
    public void ShowUIpanel(UIPanel? panel) => panel?.Show(false);

    public void HideUIpanel(UIPanel? panel) => panel?.Hide(false);

    /// <summary>Replaces the start screen with the scene of that build index.</summary>
    public void LoadSence(int index) => Scene?.Runtime.Scenes.Load(index);

    /// <summary>A fresh record first, so the game does not open the last save; it takes a free slot, so its first save overwrites none.</summary>
    public void NewGameAndLoad(int index)
    {
        PlayerData.NewGame(Scene != null ? SaveSlots.FirstFree(SaveSlots.GameScene(Scene.Runtime.Scenes)) : SaveSlots.DefaultName);
        LoadSence(index);
    }

    public void Quit() => Scene?.Runtime.Quit();
}
