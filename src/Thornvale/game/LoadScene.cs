using System.Collections;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The loading screen: shows a tip and loads the island in the background while a bar counts up, at most one
/// percent a frame, and lets the island in only once the bar has shown 100.
/// </summary>
public class LoadScene : Component
{
    public const int SceneBuildIndex = 1;

    public UiImage? slider;
    public int currentProgress;
    public int targetProgress;
    public SceneObject? loadUI;
    public UiText? tipsText;
    /// <summary>Keys of the text table, one shown at random while loading.</summary>
    public string[] tipsString = [];

    /// <summary>Starts loading on the first frame, for a scene that is only the loading screen.</summary>
    public bool load_on_start;

    private SceneLoadOperation? operation;

    public SceneLoadOperation? Operation => operation;

    protected internal override void OnStart()
    {
        currentProgress = targetProgress = 0;
        if (load_on_start) StartLoading();
    }

    public void StartLoading()
    {
        if (operation != null) return;
        loadUI?.SetActive(true);
        if (tipsText != null && tipsString.Length > 0) tipsText.Text = PlayerTexts.Get(tipsString[GameRandom.Range(0, tipsString.Length)]);
        operation = Scene!.Runtime.Scenes.LoadAsync(SceneBuildIndex);
        if (operation == null) return; // logged by the scene manager; the screen stays
        operation.AllowSceneActivation = false;
        StartRoutine(Loading(operation));
    }

    private IEnumerator Loading(SceneLoadOperation op)
    {
        while (op.Progress < 0.9f)
        {
            if (op.Failed) yield break; // logged by the scene manager; the screen stays
            targetProgress = (int)(op.Progress * 100f);
            // Wait a frame whatever the bar did, so a slow load never spins within one frame.
            if (currentProgress >= targetProgress) yield return null;
            else yield return Bar();
        }
        targetProgress = 100;
        yield return Bar();
        op.AllowSceneActivation = true;
    }

    private IEnumerator Bar()
    {
        while (currentProgress < targetProgress)
        {
            currentProgress++;
            if (slider != null) slider.FillAmount = currentProgress / 100f;
            yield return null;
        }
    }
}
