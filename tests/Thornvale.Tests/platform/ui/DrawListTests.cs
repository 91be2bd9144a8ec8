/*
 * Inspects the draw commands the UI produces for small widget trees, without rendering any pixels.
 * UiFixture sets up a screen, Box adds a widget with an image unless told not to, and Draw returns
 * the list whose order, colours, rectangles and font sizes are checked. The list is a snapshot, so
 * a test calls Draw again after changing a widget.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class DrawListTests
{
    [Fact]
    public void Opacity_multiplies_down_the_tree_and_a_group_at_0_draws_nothing()
    {
        var ui = new UiFixture();
        var outer = ui.Box("Outer", 0, 0, 400, 400);
        var inner = ui.Box("Inner", 10, 10, 100, 100, outer);
        outer.AddComponent<OpacityGroup>().Alpha = 0.5f;
        inner.AddComponent<OpacityGroup>().Alpha = 0.5f;
        inner.GetComponent<UiImage>()!.Color = new Color(1, 0, 0, 0.8f);
        var list = ui.Draw();
        Assert.Equal(0.5f, list.For(outer.GetComponent<UiImage>()!).Single().Color.A, 3);
        // Both groups and the image's own alpha multiply: 0.5 x 0.5 x 0.8 = 0.2.
        Assert.Equal(0.2f, list.For(inner.GetComponent<UiImage>()!).Single().Color.A, 3);

        // The inner group still has an alpha of 0.5, but a zero above it removes its commands as
        // well, instead of leaving invisible ones in the list.
        outer.GetComponent<OpacityGroup>()!.Alpha = 0f;
        Assert.Empty(ui.Draw().Commands);
    }

    [Fact]
    public void Draw_order_is_tree_order_and_switched_off_widgets_are_left_out()
    {
        var ui = new UiFixture();
        var a = ui.Box("A", 0, 0, 10, 10);
        var b = ui.Box("B", 0, 0, 10, 10);
        // Made after B, yet expected straight after A: a child follows its parent, whatever the
        // order of creation.
        ui.Box("A1", 0, 0, 10, 10, a);
        // Two ways to be left out: here only the image is disabled, while C below is inactive as a
        // whole object.
        b.GetComponent<UiImage>()!.Enabled = false;
        ui.Box("C", 0, 0, 10, 10).SetActive(false);
        Assert.Equal(["A", "A1"], ui.Draw().Commands.Select(c => c.Source.Object.Name));
    }

    /// <summary>
    /// The font size of 24 is scaled with the screen. Against 1280 x 720, 960 x 540 is 0.75 times
    /// as large and gives 18, and 2560 x 1440 is twice as large and gives 48.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 24f)]
    [InlineData(960, 540, 18f)]
    [InlineData(2560, 1440, 48f)]
    public void Text_is_laid_out_at_the_screens_pixel_size_and_stays_inside_its_rectangle(int w, int h, float px)
    {
        var ui = new UiFixture(w, h);
        var box = ui.Box("Tip", 100, 100, 300, 200, image: false);
        var text = box.AddComponent<UiText>();
        text.Text = "好像没有找到，再走走看看吧 and then walk a little further";
        text.FontSize = 24;
        text.Alignment = TextAnchor.MiddleCenter;
        var rect = box.GetComponent<RectTransform>()!;
        var lines = ui.Draw().Commands;
        Assert.All(lines, c => Assert.Equal(px, c.FontPixels));
        // The text has to wrap for the checks on bounds and centring to mean anything.
        Assert.True(lines.Count >= 2);
        // One pixel of slack on each side allows for rounding.
        Assert.All(lines, c => Assert.True(c.Rect.X >= rect.ScreenRect.X - 1 && c.Rect.Right <= rect.ScreenRect.Right + 1, $"{c.Text} {c.Rect} in {rect.ScreenRect}"));
        // Centred both ways.
        float top = lines.Min(c => c.Rect.Y), bottom = lines.Max(c => c.Rect.Bottom);
        // Centring is judged on the block of lines as a whole, from the top of the first to the
        // bottom of the last, compared after rounding to whole pixels.
        Assert.Equal(rect.ScreenRect.Center.Y, (top + bottom) / 2, 0);
        // Wrapping drops the spaces it breaks at, so spaces are ignored on both sides; no other
        // character may be lost or repeated.
        Assert.Equal(text.Text.Replace(" ", ""), string.Concat(lines.Select(c => c.Text)).Replace(" ", ""));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_a_line_in_its_rectangle(TextAnchor anchor, float fx, float fy)
    {
        var ui = new UiFixture();
        var box = ui.Box("T", 0, 0, 400, 100, image: false);
        var t = box.AddComponent<UiText>();
        t.Text = "DAY 3";
        t.Alignment = anchor;
        var line = ui.Draw().Commands.Single();
        Assert.Equal((400 - line.Rect.Width) * fx, line.Rect.X, 0);
        Assert.Equal((100 - line.Rect.Height) * fy, line.Rect.Y, 0);
    }
}
