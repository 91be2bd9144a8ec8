/*
 * Checks the loading screen's progress count, tip and hand-over to the scene with build index 1.
 * Loading builds a small loading scene around LoadScene and registers the destination only when
 * one is given. The tests then step frame by frame, either recording the progress until the scene
 * changes or confirming that it stays at 0 with an error logged.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LoadingScreenTests
{
    /// <summary>A scene built in many small steps, so a background load reports progress over several frames.</summary>
    private sealed class SlowScene(int steps) : ISceneSource
    {
        public string Name => "Island";

        public int BuildIndex => 1;

        public IEnumerable<float> Build(Scene scene)
        {
            // Yields the finished fraction, ending at exactly 1; the cast prevents integer
            // division, which would give 0 for every step but the last.
            for (int i = 1; i <= steps; i++) yield return i / (float)steps;
        }
    }

    private static (HeadlessHost host, LoadScene screen, UiImage bar, UiText tip) Loading(ISceneSource? island)
    {
        GameRandom.Seed(5);
        var host = new HeadlessHost();
        if (island != null) host.Runtime.Scenes.Register(island);
        // These are filled in by the scene's build delegate, which runs during the load below, so
        // they may be read only after it.
        LoadScene screen = null!;
        UiImage bar = null!;
        UiText tip = null!;
        host.Runtime.Scenes.Register(new CodeScene("Loading", 2, scene =>
        {
            var ui = scene.CreateObject("LoadUI");
            ui.SetActive(false);
            bar = scene.CreateObject("Bar", ui).AddComponent<UiImage>();
            tip = scene.CreateObject("Tip", ui).AddComponent<UiText>();
            // The loader sits outside the UI object, which starts inactive; as its child it would
            // be inactive too.
            screen = scene.CreateObject("Loader").AddComponent(new LoadScene
            {
                slider = bar, tipsText = tip, loadUI = ui, load_on_start = true, tipsString = ["砍树需要斧头", "下雨时火会熄灭"],
            });
        }));
        host.Load("Loading");
        return (host, screen, bar, tip);
    }

    [Theory]
    [InlineData(1)]      // ready at once
    [InlineData(1500)]   // built over several frames
    public void The_bar_counts_one_percent_a_frame_to_100_before_the_island_comes_in(int steps)
    {
        var (host, screen, bar, tip) = Loading(new SlowScene(steps));
        var shown = new List<int>();
        // The frame limit ends the loop if the scene never changes, and the name check below then
        // fails.
        while (host.Scene.Name == "Loading" && shown.Count < 1000)
        {
            host.Step();
            // The step may just have switched scenes, so progress counts only while the loading
            // scene is still current.
            if (host.Scene.Name == "Loading") shown.Add(screen.currentProgress);
        }

        Assert.Equal("Island", host.Scene.Name);
        Assert.Equal(100, shown[^1]);
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 1));
        Assert.True(shown.Count >= 100);
        Assert.Contains(tip.Text, new[] { "砍树需要斧头", "下雨时火会熄灭" });
        Assert.Equal(1f, bar.FillAmount);
    }

    [Fact]
    public void Without_a_scene_to_load_the_screen_stays_and_says_why()
    {
        var lines = new List<string>();
        // The log sink is static, so the finally block restores it for other tests.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            var (host, screen, _, _) = Loading(island: null);
            // At one percent a frame, 120 frames would have completed the count, so a progress of
            // 0 means it never started.
            host.Step(120);
            Assert.Equal(("Loading", 0), (host.Scene.Name, screen.currentProgress));
            Assert.Contains(lines, l => l.StartsWith("ERROR") && l.Contains("build index 1"));
        }
        finally { Log.Sink = sink; }
    }
}
