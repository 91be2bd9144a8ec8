/*
 * Loads the shipped UiDemo scene at three screen sizes, then checks that its panel fits the screen
 * and that taps reach only the button that is interactable. It drives HeadlessHost directly
 * because it needs real content, which UiFixture does not load.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class PanelTemplateTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1440)]
    public void The_demo_panel_template_loads_lays_out_inside_the_screen_and_its_buttons_answer_clicks(int w, int h)
    {
        UiSprites.Register();
        var host = new HeadlessHost(w, h, content: new FileContentStore(AssetPaths.Root));
        var scene = host.Load("UiDemo");
        // One frame runs before the rectangles are read, so the panel and button positions come
        // from a finished layout.
        host.Step();
        var save = scene.Find("SaveButton")!.GetComponent<UiButton>()!;
        var craft = scene.Find("CraftButton")!.GetComponent<UiButton>()!;
        var clicks = new List<string>();
        save.onClick.Add(() => clicks.Add("save"));
        craft.onClick.Add(() => clicks.Add("craft"));

        var panel = scene.Find("Panel")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= w && panel.Bottom <= h, panel.ToString());
        foreach (var b in new[] { save, craft })
        {
            host.Input.Pointer = b.GetComponent<RectTransform>()!.ScreenRect.Center;
            host.Input.TapButton(0);
            host.Step();
        }
        // Both buttons are tapped at their centres, so an entry for craft would mean that its
        // authored state was ignored.
        Assert.Equal(["save"], clicks); // the craft button is authored as not interactable
    }
}
