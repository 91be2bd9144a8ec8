/*
 * Checks that the gameplay screen fits windows of several shapes and that its buttons lead
 * somewhere. The layout test starts a UI world at a given size, brings up the tips and the night
 * advert, and compares screen rectangles before sending a raycast to each button's centre. The
 * other tests look at ButtonCall components: those of the shipped screens must bind to their
 * methods, and a broken one must fail quietly with a single log line.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LayoutTests
{
    /// <summary>
    /// Each pair of these thirteen widgets is tested for overlap, 78 pairs in all, so a widget
    /// added here must keep clear of the others even while both tips are showing.
    /// </summary>
    private static readonly string[] Hud =
    [
        "Gameplay/Status", "Gameplay/Keys", "Gameplay/Clock", "Gameplay/NightAd", "Gameplay/Pause", "Gameplay/Music",
        "Gameplay/Save", "Gameplay/Load", "Gameplay/New", "Gameplay/Search", "Gameplay/Craft", "Gameplay/TextTip",
        "Gameplay/ImageTip",
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]    // narrower than the reference
    [InlineData(2560, 1080)]  // wider
    [InlineData(800, 450)]
    public void The_screen_fits_any_window_without_overlaps_and_every_button_takes_its_own_taps(int width, int height)
    {
        using var world = UiWorld.Start(width: width, height: height);
        world.Data.day_time = 22f; // the night advert is up too
        world.UI.ShowTextTip("背包好像满了");
        world.UI.ShowImageTip(Assets.Sprites["icon_key"]);
        world.Host.StepSeconds(0.6f);
        var ui = world.Scene.GetSystem<UiSystem>()!;
        // Rectangles and raycasts below rely on this layout, which has to come after the tips are
        // up and use the same size as the window.
        ui.Layout(width, height);

        var rects = Hud.Select(p => (p, r: world.Get<RectTransform>(p).ScreenRect)).ToList();
        foreach (var (p, r) in rects)
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= width + 0.5f && r.Bottom <= height + 0.5f, $"{p} {r} leaves {width}x{height}");
            // The least width grows with the window's height: 20 pixels at 720, 30 at 1080 and
            // 12.5 at 450.
            Assert.True(r.Width >= 20 * height / 720f, $"{p} is too small to tap");
        }
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i].r, rects[j].r), $"{rects[i].p} overlaps {rects[j].p}");

        foreach (var button in world.UI.Object.GetComponentsInChildren<UiButton>())
        {
            // The topmost hit at the centre must be the button or a direct child of it, such as
            // its label; anything else means that another widget would take the tap.
            var hit = ui.Raycast(button.Object.GetComponent<RectTransform>()!.ScreenRect.Center);
            Assert.True(hit != null && (hit.Value.Object == button.Object || hit.Value.Object.Parent == button.Object),
                $"{button.Object.PathFrom(world.UI.Object)} is covered by {hit?.Object.Name}");
        }
    }

    /// <summary>
    /// The comparisons are strict, so widgets that merely touch do not overlap: with one ending at
    /// 10 and the next starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Fact]
    public void Every_button_call_of_the_shipped_screens_reaches_its_method()
    {
        using var world = UiWorld.Start();
        int checkedCalls = CheckCalls(world.UI.Object.GetComponentsInChildren<ButtonCall>(includeInactive: true));
        // The scenes must be registered before Start can be loaded by name; after the load,
        // world.Scene is searched for the start screen's calls.
        world.Host.Content!.Scenes().ToList().ForEach(world.Host.Runtime.Scenes.Register);
        world.Host.Load("Start");
        checkedCalls += CheckCalls(world.Scene.FindComponents<ButtonCall>(includeInactive: true));
        // Calls can be skipped in CheckCalls, so this lower bound keeps the test from passing with
        // hardly any checked.
        Assert.True(checkedCalls > 20);
    }

    private static int CheckCalls(List<ButtonCall> calls)
    {
        int n = 0;
        foreach (var call in calls)
        {
            // Calls on services the game does not have yet (the video offers) are checked once they exist.
            if (call.target == null && TypeNames.Find(call.component) == null) continue;
            Assert.True(call.CanBind(out var problem), $"{call.Object.Name}: {call.component}.{call.method}: {problem}");
            n++;
        }
        return n;
    }

    [Fact]
    public void A_call_that_cannot_be_made_logs_one_line_and_does_nothing()
    {
        using var world = UiWorld.Start();
        var o = world.Scene.CreateObject("Broken", world.Find("Gameplay"));
        o.AddComponent(new RectTransform());
        o.AddComponent(new UiImage());
        o.AddComponent(new UiButton());
        o.AddComponent(new ButtonCall { target = world.UI.Object, method = "OnClickSave", argument = "twice" });
        var button = o.GetComponent<UiButton>()!;
        // Clicked twice on purpose: the failure may be logged once, not again with each click.
        button.Click();
        button.Click();
        Assert.Single(world.Logged, l => l.Contains("OnClickSave"));
    }
}
