/*
 * Tests UIPanel alone, on a bare object with an OpacityGroup, without the rest of the interface.
 * Visibility, opacity and the object's active state are checked apart because they change at
 * different times: IsVisible flips on the call, the opacity follows by display_speed per second,
 * and the object is switched off only after a fade-out has ended.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class UIPanelTests
{
    /// <summary>
    /// The group starts at opacity 0, so the panel begins hidden. At the default speed of 2 per
    /// second a full fade takes 1 / 2 = 0.5 s.
    /// </summary>
    private static (HeadlessHost host, UIPanel panel) Panel(float speed = 2f)
    {
        UIPanel? panel = null;
        var host = TestHosts.WithScene(scene =>
        {
            var o = scene.CreateObject("Panel");
            o.AddComponent(new OpacityGroup { Alpha = 0f });
            panel = o.AddComponent(new UIPanel { display_speed = speed });
        });
        return (host, panel!);
    }

    /// <summary>
    /// Each row reaches the instant path by one cause only. At 0.005 per second a fade would last
    /// 200 s.
    /// </summary>
    [Theory]
    [InlineData(2f, true)]     // asked to be instant
    [InlineData(0.005f, false)] // too slow to fade: treated as instant
    public void Instant_shows_and_hides_set_the_opacity_at_once(float speed, bool instant)
    {
        var (host, panel) = Panel(speed);
        panel.Show(instant);
        Assert.Equal(1f, panel.GetAlpha());
        Assert.True(panel.IsVisible());

        panel.Hide(instant);
        Assert.Equal(0f, panel.GetAlpha());
        // Opacity drops within Hide, but the object is switched off by the next frame's update.
        host.Step();
        Assert.False(panel.Object.ActiveSelf);
    }

    [Fact]
    public void A_panel_fades_in_half_a_second_fades_out_then_switches_off_and_comes_back_on_show()
    {
        var (host, panel) = Panel();
        host.Step();
        Assert.False(panel.Object.ActiveSelf); // starts hidden: faded out at once

        int shown = 0, hidden = 0;
        panel.onShow = () => shown++;
        panel.onHide = () => hidden++;
        panel.Show(false);
        Assert.True(panel.Object.ActiveSelf);
        host.StepSeconds(0.25f);
        // 0.25 s at speed 2 gives 0.5; the margin allows for whole frames.
        Assert.InRange(panel.GetAlpha(), 0.45f, 0.55f);
        host.StepSeconds(0.3f);
        Assert.Equal(1f, panel.GetAlpha());

        panel.Hide(false);
        host.StepSeconds(0.25f);
        Assert.True(panel.Object.ActiveSelf); // still fading out
        host.StepSeconds(0.3f);
        Assert.False(panel.Object.ActiveSelf);
        // Each callback runs once per show or hide, not once per frame of the fade.
        Assert.Equal((1, 1), (shown, hidden));

        // The object is inactive here, so Toggle itself must switch it on again; an inactive panel
        // gets no update to do so.
        panel.Toggle();
        Assert.True(panel.Object.ActiveSelf);
        Assert.True(panel.IsVisible());
    }

    [Fact]
    public void SetVisible_only_acts_on_a_change()
    {
        var (host, panel) = Panel();
        int shows = 0;
        panel.onShow = () => shows++;
        panel.SetVisible(true);
        // Comes while the first fade-in has not yet moved, so the change is judged by the visible
        // state and not by the opacity.
        panel.SetVisible(true);
        host.StepSeconds(0.6f);
        panel.SetVisible(false);
        host.StepSeconds(0.6f);
        Assert.Equal(1, shows);
        Assert.False(panel.Object.ActiveSelf);
    }
}
