/*
 * Checks that canvas layout turns anchors, pivots, offsets and sizes into the expected screen
 * rectangles. Each test builds a UiFixture, places widgets under its canvas, runs a layout and
 * then compares ScreenRect or ScreenPivot with values worked out by hand. Those values are results
 * of the layout pass, so a test that changes a transform or projector lays out or steps again
 * before reading. Y grows downward: anchor (0, 0) is the parent's top left and (1, 1) its bottom
 * right.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class LayoutTests
{
    /// <summary>
    /// Both anchors get the same point, so the widget keeps the given size instead of stretching
    /// with its parent. The pivot is the point of the widget that lands on the anchor plus pos:
    /// with anchor and pivot (1, 1) and pos (-20, -20), its bottom right corner sits 20 units
    /// inside the parent's.
    /// </summary>
    private static SceneObject Anchored(UiFixture ui, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var o = ui.Scene.CreateObject(name, ui.Root);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.Size = size;
        o.AddComponent<UiImage>();
        return o;
    }

    /// <summary>
    /// The expected scale is the smaller of w / 1280 and h / 720: 2560x1080 gives min(2, 1.5) =
    /// 1.5, and 1024x768 gives min(0.8, 1.07) = 0.8.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 0.75f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(2560, 1080, 1.5f)] // wide: the height decides
    [InlineData(1024, 768, 0.8f)]  // tall: the width decides
    public void The_interface_scales_to_fit_the_screen_and_corner_widgets_stay_in_their_corners(int w, int h, float scale)
    {
        var ui = new UiFixture(w, h);
        var topLeft = Anchored(ui, "TL", new(0, 0), new(0, 0), new(20, 20), new(200, 60));
        var bottomRight = Anchored(ui, "BR", new(1, 1), new(1, 1), new(-20, -20), new(300, 80));
        var center = Anchored(ui, "C", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1280, 720));
        ui.Ui.Layout(w, h);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        var tl = topLeft.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(new UiRect(20 * scale, 20 * scale, 200 * scale, 60 * scale), tl);
        var br = bottomRight.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(w - 20 * scale, br.Right, 2);
        Assert.Equal(h - 20 * scale, br.Bottom, 2);
        // The whole reference area is on screen: nothing authored for 1280x720 is clipped.
        var c = center.GetComponent<RectTransform>()!.ScreenRect;
        // At 1024x768 the box becomes 1024 by 576 and is centred from Y 96 to 672; the 0.01 allows
        // for float rounding at the edges.
        Assert.True(c.X >= -0.01f && c.Y >= -0.01f && c.Right <= w + 0.01f && c.Bottom <= h + 0.01f, c.ToString());
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_scale_grows_about_the_pivot_for_children_too()
    {
        var ui = new UiFixture(1280, 720);
        var panel = Anchored(ui, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 200));
        var bar = ui.Scene.CreateObject("Bar", panel);
        var rt = bar.AddComponent<RectTransform>();
        rt.AnchorMin = new(0, 1);
        rt.AnchorMax = new(1, 1);
        rt.Pivot = new(0.5f, 1);
        rt.Size = new(-20, 30); // 10 units in from each side, 30 tall, on the bottom edge
        ui.Ui.Layout(1280, 720);
        // The panel spans X 440 to 840 and Y 260 to 460. The bar is 400 - 20 = 380 wide, centred
        // from 450, and its pivot Y of 1 rests its bottom on 460, so its top is 430.
        Assert.Equal(new UiRect(450, 430, 380, 30), rt.ScreenRect);

        panel.GetComponent<RectTransform>()!.Scale = new(2, 2);
        ui.Ui.Layout(1280, 720);
        Assert.Equal(new UiRect(240, 160, 800, 400), panel.GetComponent<RectTransform>()!.ScreenRect);
        // Doubling about the panel's centre (640, 360) moves its bottom to 560. The bar doubles to
        // 760 by 60, so its inset grows to 20 pixels and its top lands on 500.
        Assert.Equal(new UiRect(260, 500, 760, 60), rt.ScreenRect);
    }

    [Fact]
    public void A_widget_moved_to_a_screen_point_puts_its_pivot_there_in_a_scaled_nested_layout()
    {
        var ui = new UiFixture(1920, 1080);
        var panel = Anchored(ui, "Panel", new(1, 1), new(1, 1), new(-30, -30), new(400, 300));
        var menu = ui.Scene.CreateObject("Menu", panel);
        var rt = menu.AddComponent<RectTransform>();
        rt.AnchorMin = new(0.2f, 0);
        rt.AnchorMax = new(0.6f, 1);
        rt.Pivot = new(0.5f, 1f);
        ui.Ui.Layout(1920, 1080);
        // The target lies outside the panel, which covers X 1275 to 1875 and Y 585 to 1035 at
        // scale 1.5. The move therefore has to undo the scale, the parent's offset and the split
        // anchors to arrive there.
        rt.MoveToScreenPoint(new Vector2(700, 420));
        ui.Ui.Layout(1920, 1080);
        Assert.Equal(700f, rt.ScreenPivot.X, 2);
        Assert.Equal(420f, rt.ScreenPivot.Y, 2);
    }

    private sealed class FixedProjector(Vector3 result) : IScreenProjector
    {
        /// <summary>
        /// Passing world X through shows that the panel projects its own position; Z is the depth,
        /// negative when the point is behind the camera.
        /// </summary>
        public Vector3 WorldToScreenPoint(Vector3 world) => result + new Vector3(world.X, 0, 0);
    }

    [Fact]
    public void A_world_panel_sits_where_its_point_projects_and_disappears_behind_the_camera()
    {
        var ui = new UiFixture(1280, 720);
        var menu = Anchored(ui, "Menu", Vector2.Zero, new(0.5f, 1f), new(0, -10), new(100, 40));
        var panel = menu.AddComponent<WorldPanel>();
        panel.Projector = new FixedProjector(new Vector3(300, 200, 5));
        menu.Transform.Position = new Vector3(20, 0, 0);
        ui.Ui.Layout(1280, 720);
        // The point projects to (300 + 20, 200). The offset lifts it to (320, 190), and the bottom
        // centre pivot spreads the 100 by 40 panel over X 270 to 370 and Y 150 to 190.
        Assert.Equal(new UiRect(270, 150, 100, 40), menu.GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal("Menu", ui.Ui.Raycast(new(320, 170))?.Object.Name);

        panel.Projector = new FixedProjector(new Vector3(300, 200, -5));
        ui.Step();
        Assert.Null(ui.Ui.Raycast(new(320, 170)));
        Assert.Empty(ui.Draw().Commands);
    }

    [Fact]
    public void A_world_panel_uses_the_main_camera_when_it_names_none()
    {
        var ui = new UiFixture(1280, 720);
        var cam = ui.Scene.CreateObject("Cam");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var menu = Anchored(ui, "Menu", Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        menu.AddComponent<WorldPanel>();
        // A point straight ahead of the camera projects to the middle of the screen, and the
        // centred pivot makes the rectangle's centre that same point.
        menu.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 10f;
        ui.Ui.Layout(1280, 720);
        var r = menu.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(640, r.Center.X, 1);
        Assert.Equal(360, r.Center.Y, 1);
    }
}
