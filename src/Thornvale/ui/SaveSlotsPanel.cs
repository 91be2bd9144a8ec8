using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The start screen's list of saves: continue any used slot, start a new game in a free one, or delete one after a
/// question. Continuing or starting leaves for the loading screen.
/// </summary>
public class SaveSlotsPanel : UIPanel, ILanguageListener
{
    public UIPanel? delete_panel;
    public UiText? delete_text;

    /// <summary>Build index of the loading screen that opens the game scene.</summary>
    public int loading_scene = 2;

    private string pending = "";

    public string PendingDelete => pending;

    public void Open() => Show(false);

    public void Close() => Hide(false);

    public override void Show(bool instant = false)
    {
        Refresh();
        base.Show(instant);
    }

    public void Refresh()
    {
        var scene = GameScene();
        foreach (var row in GetComponentsInChildren<SaveSlotRow>(includeInactive: true))
            row.Show(SaveSlots.Describe(scene, row.slot));
    }

    public void OnLanguageChanged()
    {
        Refresh();
        if (pending.Length > 0 && delete_text != null) delete_text.Text = PlayerTexts.Format("delete.text", SaveSlots.Title(pending));
    }

    public void ContinueSlot(string name)
    {
        SaveSlots.Continue(name);
        Leave();
    }

    public void NewGameInSlot(string name)
    {
        SaveSlots.StartNew(name);
        Leave();
    }

    public void AskDelete(string name)
    {
        pending = name;
        if (delete_text != null) delete_text.Text = PlayerTexts.Format("delete.text", SaveSlots.Title(name));
        delete_panel?.Show(false);
    }

    public void ConfirmDelete()
    {
        if (pending.Length > 0) SaveSlots.Delete(GameScene(), pending);
        pending = "";
        delete_panel?.Hide(false);
        Refresh();
    }

    public void CancelDelete()
    {
        pending = "";
        delete_panel?.Hide(false);
    }

    private string GameScene() => SaveSlots.GameScene(Scene!.Runtime.Scenes);

    private void Leave() => Scene!.Runtime.Scenes.Load(loading_scene);
}
