namespace Thornvale.Platform;

/// <summary>
/// Runs the same scenes as the window with no window or GPU: a virtual screen, a fixed frame time, scripted input.
/// </summary>
public sealed class HeadlessHost
{
    /// <summary>Background loads build this many objects a frame, so a test sees the same frames on any machine.</summary>
    public const int ObjectsBuiltPerFrame = 32;

    public HeadlessHost(int screenWidth = 1280, int screenHeight = 720, float frameTime = 1f / 60f, FileContentStore? content = null)
    {
        Input = new ScriptedInput { ScreenWidth = screenWidth, ScreenHeight = screenHeight };
        Runtime = new Runtime(Input) { RethrowErrors = true };
        Runtime.Scenes.BuildBudget = new WorkBuildBudget(ObjectsBuiltPerFrame);
        FrameTime = frameTime;
        Content = content;
        if (content != null)
            foreach (var scene in content.Scenes().Concat(content.DeveloperScenes())) Runtime.Scenes.Register(scene);
    }

    public Runtime Runtime { get; }

    public ScriptedInput Input { get; }

    public FileContentStore? Content { get; }

    public float FrameTime { get; set; }

    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    public long Frames => Runtime.Clock.FrameCount;

    public Scene Load(string sceneName) => Runtime.Scenes.LoadNow(sceneName);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Steps until the condition holds (checked before each frame); false when the frame limit came first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.RunFrame(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for a span of frame time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
}
