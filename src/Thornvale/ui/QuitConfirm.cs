using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Asks once before the window closes on progress made since the last save or load. It remembers the record as it
/// was when this scene opened or last saved, and compares at the close request.
/// </summary>
public class QuitConfirm : Component
{
    public UIPanel? panel;

    private PlayerData? tracked;
    private DateTime tracked_save;
    private string baseline = "";

    // After the other updates of a frame, so a scene's own start-up changes are part of the baseline.
    public override int ExecutionOrder => 10000;

    protected internal override void OnUpdate()
    {
        var data = PlayerData.Get();
        if (data == null) return;
        if (!ReferenceEquals(data, tracked) || data.last_save != tracked_save) TakeBaseline(data);
    }

    private void TakeBaseline(PlayerData data)
    {
        tracked = data;
        tracked_save = data.last_save;
        baseline = RecordFingerprint.Of(data);
    }

    /// <summary>Whether the record holds changes a close would lose.</summary>
    public bool HasUnsavedProgress()
    {
        var data = PlayerData.Get();
        if (data == null || tracked == null) return false;
        if (!ReferenceEquals(data, tracked) || data.last_save != tracked_save) return false;
        return RecordFingerprint.Of(data) != baseline;
    }

    /// <summary>True when the window may close now; otherwise shows the question and keeps the game running.</summary>
    public bool OnCloseRequested()
    {
        // A second close while the question is up is the answer.
        if (panel == null || panel.IsVisible() || !HasUnsavedProgress()) return true;
        panel.Show(false);
        return false;
    }

    public void ClickLeave() => Scene?.Runtime.Quit();

    public void ClickStay() => panel?.Hide(false);

    /// <summary>The window's close button: asks the active scene's guard, if it has one.</summary>
    public static bool AllowClose(Scene? scene)
    {
        var guard = scene?.FindComponent<QuitConfirm>();
        return guard == null || guard.OnCloseRequested();
    }
}
