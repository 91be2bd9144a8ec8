/*
 * Checks how the scene manager swaps scenes, both at once and through background loads held just
 * short of activation. The tests drive a HeadlessHost frame by frame. BuildInBackground starts a
 * held load and records its progress after each Step, so the length of that list is the number of
 * frames the build took. Scenes come from code (SlowScene, CodeScene) or from a JSON file that
 * PartsScene writes under a temporary root. NameWitness logs its hooks to a static list, which a
 * test has to clear before it relies on the contents.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class SceneLoadingTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("thornvale-scenes-").FullName;

    /// <summary>
    /// PartsScene's file names a component type declared in this assembly, so the assembly is
    /// registered before a test loads that file.
    /// </summary>
    public SceneLoadingTests() => TypeNames.AddAssembly(typeof(SceneLoadingTests).Assembly);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>A part that takes as long to build as its file says, as a heavy object does on a slow machine.</summary>
    public sealed class SlowPart : Component
    {
        private int buildMilliseconds;

        public int BuildMilliseconds
        {
            get => buildMilliseconds;
            set
            {
                buildMilliseconds = value;
                // The cost falls in the setter, so it is paid when the loader assigns the value
                // read from the scene file. A hundred parts at 4 ms add at least 400 ms of real
                // time to the build.
                Thread.Sleep(value);
            }
        }
    }

    private sealed class NameWitness : Component
    {
        public static readonly List<string> Seen = new();
        /// <summary>
        /// Reads the active name at the moment the hook runs, which shows whether the scene was
        /// renamed before or after its objects woke up.
        /// </summary>
        protected internal override void OnCreated() => Seen.Add($"created in {Scene!.Runtime.Scenes.ActiveName}");
        protected internal override void OnDestroyed() => Seen.Add("destroyed");
    }

    /// <summary>A scene built over many steps, so a background load takes several frames; each step may cost time.</summary>
    private sealed class SlowScene(string name, int index, int steps, Action? eachStep = null) : ISceneSource
    {
        public string Name { get; } = name;
        public int BuildIndex { get; } = index;

        /// <summary>
        /// A lazy iterator: the loader pays for one part each time it advances. The witness comes
        /// after the last yield, so it is made only by the advance that ends the sequence, and a
        /// scene of 40 steps takes 41 advances.
        /// </summary>
        public IEnumerable<float> Build(Scene scene)
        {
            for (int i = 0; i < steps; i++)
            {
                scene.CreateObject($"Part{i}");
                eachStep?.Invoke();
                // With 40 steps the reported values run from 0.025 to 1. The cast avoids integer
                // division, which would give 0 until the last step.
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
        // A budget of 5 against 41 advances spreads the build over several frames, which the
        // progress checks below need.
        host.Runtime.Scenes.BuildBudget = new WorkBuildBudget(5);
        host.Load("Loading");
        // Loading the first scene has itself logged a "created in Loading" line. Clearing here
        // leaves only what the background load causes.
        NameWitness.Seen.Clear();

        var (op, progress) = BuildInBackground(host, "Island");
        Assert.True(progress.Count > 3, "the build should take several frames");
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
        // Ten more frames with activation still held must change nothing: the progress stays at
        // 0.9, the old scene stays active and no hook runs, neither the old witness's nor the new
        // one's.
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Loading", host.Runtime.Scenes.ActiveName);
        Assert.Empty(NameWitness.Seen);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        // The order matters: the old scene is torn down first, and the new name is already active
        // when the new objects get OnCreated.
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
        // Loads by build index this time. No Step lies between this call and the checks, so a load
        // asked for outside a frame is complete when the call returns.
        Assert.True(host.Runtime.Scenes.Load(1));
        Assert.Equal("Island", host.Runtime.Scenes.ActiveName);
        Assert.NotNull(host.Scene.Find("Beach"));
    }

    /// <summary>Starts a background load held before activation and steps until it is built: the progress after each frame.</summary>
    private static (SceneLoadOperation op, List<float> progress) BuildInBackground(HeadlessHost host, string scene)
    {
        var op = host.Runtime.Scenes.LoadAsync(scene)!;
        // Must be set before the first Step, or the load could run on into activation and pass the
        // 0.9 hold.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // LastOrDefault gives 0 on the empty list, so at least one frame runs. The cap of 1000
        // keeps a stuck load from hanging the run; the caller's checks then fail on the list
        // instead.
        for (int i = 0; i < 1000 && progress.LastOrDefault() < 0.9f; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        return (op, progress);
    }

    /// <summary>
    /// Writes Parts.json under the shared root and returns a host that reads from there. A second
    /// call overwrites the file, so a load from the first host must be finished by then.
    /// </summary>
    private HeadlessHost PartsScene(int objects, int buildMilliseconds)
    {
        var parts = Enumerable.Range(0, objects).Select(i =>
            $$"""{ "name": "Part{{i}}", "components": [ { "$type": "Tests.Platform.SceneLoadingTests+SlowPart", "BuildMilliseconds": {{buildMilliseconds}} } ] }""");
        Directory.CreateDirectory(Path.Combine(root, "Scenes"));
        File.WriteAllText(Path.Combine(root, "Scenes", "Parts.json"), $$"""{ "name": "Parts", "build_index": 3, "objects": [ {{string.Join(", ", parts)}} ] }""");
        return new HeadlessHost(content: new FileContentStore(root));
    }

    [Fact]
    public void A_headless_load_shows_the_same_frames_however_slow_the_objects_are_to_build()
    {
        var (_, quick) = BuildInBackground(PartsScene(100, buildMilliseconds: 0), "Parts");
        var (op, slow) = BuildInBackground(PartsScene(100, buildMilliseconds: 4), "Parts");

        // Compares the progress frame by frame, not just the frame count, so real time spent in
        // the setters must not shift any step to another frame.
        Assert.Equal(quick, slow);
        // A step per object and one that finishes the scene, a fixed number of steps a frame.
        Assert.Equal((int)Math.Ceiling(101.0 / HeadlessHost.ObjectsBuiltPerFrame), slow.Count);
        Assert.False(op.Failed);
    }

    /// <summary>
    /// The clock is the variable now, in milliseconds, and only a build step moves it, so the
    /// result does not depend on the machine. Twenty-five parts and the closing advance make 26. At
    /// 3 ms, steps start at 0, 3 and 6 within the 8 ms span, three a frame: 26 / 3 rounds up to 9.
    /// At 5 ms, steps start at 0 and 5, two a frame: 13.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]   // building costs nothing: all in the first frame
    [InlineData(3, 9)]   // three steps fit in 8 ms
    [InlineData(5, 13)]  // two do
    public void The_window_keeps_building_for_a_span_of_real_time_per_frame(int millisecondsPerStep, int frames)
    {
        long now = 0;
        var host = new HeadlessHost();
        // The budget and its clock are in seconds, hence the division of the millisecond counter.
        host.Runtime.Scenes.BuildBudget = new TimeBuildBudget(0.008, () => now / 1000.0);
        host.Runtime.Scenes.Register(new SlowScene("Island", 1, 25, () => now += millisecondsPerStep));

        var (_, progress) = BuildInBackground(host, "Island");

        Assert.Equal(frames, progress.Count);
    }
}
