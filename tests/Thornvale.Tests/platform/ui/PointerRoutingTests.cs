/*
 * Checks how pointer input becomes enter, exit, down, up and click events, and when a UiButton
 * accepts a click. Tests place widgets with UiFixture, feed pointer positions and button states to
 * the host input, and step frames so the UI handles them. Listeners append text to a shared log,
 * whose content and order are the result under test. The fixture's default screen has scale 1, so
 * widget units and pointer pixels match.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class PointerRoutingTests
{
    [Fact]
    public void Press_and_release_on_one_widget_is_a_click_with_its_button_and_enter_exit_follow_the_pointer()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var a = ui.Box("A", 0, 0, 100, 100);
        var b = ui.Box("B", 200, 0, 100, 100);
        ui.Listen(a, log);
        ui.Listen(b, log);

        ui.Click(50, 50, button: 1);
        ui.Click(50, 50, button: 2);
        // Enter appears once because the pointer stays on A between the two clicks. Button 1
        // reports as Right and 2 as Middle.
        Assert.Equal(["enter A", "down A Right", "up A Right", "click A Right", "down A Middle", "up A Middle", "click A Middle"], log);

        log.Clear();
        ui.MoveTo(50, 50);
        ui.Host.Input.HoldButton(0);
        ui.Step();
        // The move and the release are handled in the same frame, so the log also fixes their
        // order: hover changes first, then the release goes to A, which took the press.
        ui.MoveTo(250, 50);
        ui.Host.Input.ReleaseButton(0);
        ui.Step();
        // Released over another widget: the pressed one hears the release, nobody clicks.
        Assert.Equal(["down A Left", "exit A", "enter B", "up A Left"], log);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        ui.Button("Ok", 0, 0, 100, 100, log);
        ui.MoveTo(10, 10);
        // TapButton puts press and release into the same frame, unlike the fixture's Click, which
        // spreads them over two.
        ui.Host.Input.TapButton(0);
        ui.Step();
        Assert.Equal(["click Ok"], log);
    }

    /// <summary>
    /// Each row holds a label for the failure message, a change applied to a working button, and
    /// whether it should still click. The first row changes nothing and proves that the setup
    /// itself can click.
    /// </summary>
    public static TheoryData<string, Action<UiButton>, bool> ButtonCases => new()
    {
        { "interactable", _ => { }, true },
        { "not interactable", b => b.Interactable = false, false },
        { "under a group that is not interactable", b => b.Object.Parent!.AddComponent<OpacityGroup>().Interactable = false, false },
        { "button component switched off", b => b.Enabled = false, false },
        { "object switched off", b => b.Object.SetActive(false), false },
        { "covered by another widget", b => new UiFixtureCover(b).Cover(), false },
    };

    private sealed class UiFixtureCover(UiButton b)
    {
        /// <summary>
        /// The cover is created after the button under the same parent and spans 500 by 500 units
        /// from the panel's corner, so it lies over the click point and takes the hit.
        /// </summary>
        public void Cover()
        {
            var cover = b.Scene!.CreateObject("Cover", b.Object.Parent);
            var rt = cover.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = default;
            rt.Size = new(500, 500);
            cover.AddComponent<UiImage>();
        }
    }

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void A_button_clicks_only_while_it_can(string name, Action<UiButton> change, bool clicks)
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var panel = ui.Box("Panel", 0, 0, 400, 400, image: false);
        var button = ui.Button("Ok", 10, 10, 100, 50, log, panel);
        change(button);
        // The point falls inside the button, which spans X 10 to 110 and Y 10 to 60, so a missing
        // click comes from the change and not from a miss.
        ui.Click(50, 30);
        Assert.True(clicks == (log.Count == 1), $"{name}: {string.Join(", ", log)}");
    }

    [Fact]
    public void A_click_on_a_buttons_caption_reaches_the_button_and_only_the_left_button_clicks_it()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.Button("Ok", 0, 0, 200, 60, log);
        var caption = ui.Box("Caption", 0, 0, 200, 60, button.Object, image: false);
        caption.AddComponent<UiText>().Text = "保存";
        ui.Box("Icon", 10, 10, 20, 20, button.Object); // an image child takes the hit, the button still clicks
        // This left click lands on the icon, which spans 10 to 30 both ways. The next one uses the
        // right button outside the icon and must add nothing to the log.
        ui.Click(20, 20);
        ui.Click(100, 30, button: 1);
        Assert.Equal(["click Ok"], log);
    }

    [Fact]
    public void The_pointer_locked_for_free_look_reaches_no_widget()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        // The button fills the whole screen, so without the lock any click would hit it.
        ui.Button("Ok", 0, 0, 1280, 720, log);
        ui.Host.Runtime.Input.PointerLocked = true;
        ui.Click(640, 360);
        Assert.Empty(log);
        Assert.False(UiSystem.IsPointerOverUi(ui.Scene));
    }

    [Fact]
    public void Hover_and_press_tint_the_button_and_a_disabled_button_looks_disabled()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var button = ui.Button("Ok", 0, 0, 100, 100, log);
        var caption = ui.Box("Caption", 0, 0, 100, 100, button.Object, image: false).AddComponent<UiText>();
        caption.Text = "保存";
        // Single demands exactly one draw command for the button's image, while Caption takes the
        // first of however many its text produces.
        Color Drawn() => ui.Draw().Commands.Single(c => c.Source == button.GetComponent<UiImage>()).Color;
        Color Caption() => ui.Draw().Commands.First(c => c.Source == caption).Color;
        Assert.Equal(Color.White, Caption());
        var normal = Drawn();
        ui.MoveTo(50, 50);
        ui.Step();
        var hover = Drawn();
        ui.Host.Input.HoldButton(0);
        ui.Step();
        var pressed = Drawn();
        button.Interactable = false;
        // No frame is stepped after the button is switched off, so the disabled look has to come
        // from building the draw list alone, even with the pointer button still held.
        var disabled = Drawn();
        Assert.True(normal.R > hover.R && hover.R > pressed.R, $"{normal} {hover} {pressed}");
        Assert.True(disabled.A < 0.6f && disabled.R < 0.6f, disabled.ToString());
        Assert.True(Caption().A < 0.6f, Caption().ToString()); // the caption dims with its button
    }
}
