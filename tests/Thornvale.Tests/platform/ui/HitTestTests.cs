/*
 * Checks which widget gets the pointer when several overlap or are hidden. The tests build boxes
 * through UiFixture and query Raycast or RaycastAll directly at a point; only the last one also
 * moves the pointer and steps frames to check IsPointerOverUi. What counts is whether a widget
 * takes the pointer, which is not the same as whether it can be seen.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class HitTestTests
{
    /// <summary>
    /// Each row gives a name, a change made to the front box and the object expected at the
    /// overlap, with null for no hit. A fully clear colour still blocks, while a group at opacity 0
    /// does not.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string?> FrontCases => new()
    {
        { "front on top wins", _ => { }, "Front" },
        { "switched-off front", f => f.SetActive(false), "Back" },
        { "front image disabled", f => f.GetComponent<UiImage>()!.Enabled = false, "Back" },
        { "front not a raycast target", f => f.GetComponent<UiImage>()!.RaycastTarget = false, "Back" },
        { "front in a group at opacity 0", f => f.AddComponent<OpacityGroup>().Alpha = 0f, "Back" },
        { "front in a group that lets the pointer through", f => f.AddComponent<OpacityGroup>().BlocksRaycasts = false, "Back" },
        { "front fully transparent colour still takes the pointer", f => f.GetComponent<UiImage>()!.Color = Color.Clear, "Front" },
        { "front turned into a caption (texts let the pointer pass)", f => { f.GetComponent<UiImage>()!.Enabled = false; f.AddComponent<UiText>().Text = "x"; }, "Back" },
        { "both off: nothing", f => { f.SetActive(false); f.Parent!.Find("Back")!.SetActive(false); }, null },
    };

    [Theory]
    [MemberData(nameof(FrontCases))]
    public void The_topmost_widget_that_takes_the_pointer_is_hit(string name, Action<SceneObject> change, string? expected)
    {
        var ui = new UiFixture();
        // Back covers 100 to 300 and Front 150 to 350, so (200, 200) lies in both and (120, 120)
        // only in Back.
        ui.Box("Back", 100, 100, 200, 200);
        var front = ui.Box("Front", 150, 150, 200, 200);
        change(front);
        // Assert.True is used for its message, which puts the name of the row in the failure.
        Assert.True(expected == ui.Ui.Raycast(new(200, 200))?.Object.Name, name);
        // Outside the overlap only the back is there.
        Assert.Equal(ui.Root.Find("Back")!.ActiveSelf ? "Back" : null, ui.Ui.Raycast(new(120, 120))?.Object.Name);
    }

    [Fact]
    public void A_group_at_opacity_0_hides_its_whole_subtree_from_the_pointer()
    {
        var ui = new UiFixture();
        var panel = ui.Box("Panel", 0, 0, 400, 400);
        ui.Box("Child", 10, 10, 50, 50, panel);
        var group = panel.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        Assert.Null(ui.Ui.Raycast(new(20, 20)));
        // Barely visible is enough to take the pointer again: the cut-off is zero, not what a
        // player could make out.
        group.Alpha = 0.01f;
        Assert.Equal("Child", ui.Ui.Raycast(new(20, 20))?.Object.Name);
    }

    [Fact]
    public void Higher_canvases_take_the_pointer_first_and_the_any_widget_test_follows_the_pointer()
    {
        var ui = new UiFixture();
        ui.Box("Low", 0, 0, 100, 100);
        var top = ui.Scene.CreateObject("TopCanvas");
        // Both boxes cover the same area, so only the canvas order can decide between them.
        top.AddComponent<Canvas>().SortOrder = 5;
        ui.Box("High", 0, 0, 100, 100, top);
        ui.Step();
        Assert.Equal("High", ui.Ui.Raycast(new(50, 50))?.Object.Name);
        // RaycastAll lists the hits from front to back, so its first entry agrees with Raycast.
        Assert.Equal(["High", "Low"], ui.Ui.RaycastAll(new(50, 50)).Select(h => h.Object.Name));

        ui.MoveTo(50, 50);
        ui.Step();
        Assert.True(UiSystem.IsPointerOverUi(ui.Scene));
        // Outside both boxes. The answer is read after a Step, so that the frame has taken in the
        // new pointer position.
        ui.MoveTo(500, 500);
        ui.Step();
        Assert.False(UiSystem.IsPointerOverUi(ui.Scene));
    }
}
