using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class SceneLoadingTests
{
    private sealed class NameWitness : Component
    {
        public static readonly List<string> Seen = new();
        protected internal override void OnCreated() => Seen.Add($"created in {Scene!.Runtime.Scenes.ActiveName}");
        protected internal override void OnDestroyed() => Seen.Add("destroyed");
    }

    /// <summary>A scene built over many steps, so a background load takes several frames.</summary>
    private sealed class SlowScene(string name, int index, int steps) : ISceneSource
    {
        public string Name { get; } = name;
        public int BuildIndex { get; } = index;

        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 0; i < steps; i++)
            {
                scene.CreateObject($"Part{i}");
                Thread.Sleep(2);
                yield return (i + 1) / (float)steps;
            }
            scene.CreateObject("Witness").AddComponent<NameWitness>();
        }
    }

    [Fact]
    public void Background_load_reports_progress_holds_at_nine_tenths_and_names_the_scene_before_its_hooks()
    {
        NameWitness.Seen.Clear();
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Scenes.Register(new CodeScene("Loading", 2, s => s.CreateObject("Old").AddComponent<NameWitness>()));
        host.Runtime.Scenes.Register(new SlowScene("Island", 1, 40));
        host.Runtime.Scenes.BuildBudgetSeconds = 0.005;
        host.Load("Loading");
        NameWitness.Seen.Clear();

        var op = host.Runtime.Scenes.LoadAsync(1)!;
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 200 && progress.LastOrDefault() < 0.9f; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        Assert.True(progress.Count > 3, "the build should take several frames");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", host.Runtime.Scenes.ActiveName);
        Assert.Empty(NameWitness.Seen);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["destroyed", "created in Island"], NameWitness.Seen);
        Assert.Equal(1, host.Scene.BuildIndex);
        Assert.NotNull(host.Scene.Find("Part39"));
        Assert.Null(host.Scene.Find("Old"));
    }

    [Fact]
    public void Load_by_name_replaces_the_scene_at_the_end_of_the_frame_and_unknown_names_change_nothing()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new CodeScene("Start", 0, s => s.CreateObject("Title")));
        host.Runtime.Scenes.Register(new CodeScene("Island", 1, s => s.CreateObject("Beach")));
        host.Load("Start");
        Assert.False(host.Runtime.Scenes.Load("Nowhere"));
        Assert.True(host.Runtime.Scenes.Load(1));
        Assert.Equal("Island", host.Runtime.Scenes.ActiveName);
        Assert.NotNull(host.Scene.Find("Beach"));
    }
}
