using System.Collections;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The pause panel's way back to the start screen: with progress since the last save or load it asks first; leaving
/// forgets the record in memory, so the start screen's 开始游戏 reads the last save from its file.
/// </summary>
public class ReturnToStart : Component
{
    public UIPanel? question;
    public int start_scene;

    private bool leaving;

    public void Click()
    {
        var guard = Scene?.FindComponent<QuitConfirm>();
        if (question != null && guard != null && guard.HasUnsavedProgress()) question.Show(false);
        else Leave();
    }

    public void ClickStay() => question?.Hide(false);

    public void Leave()
    {
        if (leaving || Scene == null) return;
        leaving = true;
        question?.Hide(false);
        StartRoutine(Leaving());
    }

    private IEnumerator Leaving()
    {
        BlackPanel.Get()?.Show(false);
        yield return Wait.Seconds(1f);
        PlayerData.Unload();
        Scene!.Runtime.Scenes.Load(start_scene);
    }
}
