/*
 * Checks the slide, pop and fade tweens that animator flags and triggers set off. Each test adds
 * an Animator and a tween to one widget, sets a parameter and steps frames. A fixture frame lasts
 * 0.02 s, so a 0.2 s tween takes 10 frames: 5 steps land midway, and 11 leave one to spare for
 * rounding.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class TweenTests
{
    [Fact]
    public void A_slide_follows_the_animators_visible_flag_in_and_out()
    {
        var ui = new UiFixture();
        var bar = ui.Box("Bar", 0, 0, 100, 20, image: false);
        var animator = bar.AddComponent<Animator>();
        var slide = bar.AddComponent<UiSlideTween>();
        slide.ShownPosition = new(0, 0);
        slide.HiddenPosition = new(0, -100);
        slide.Duration = 0.2f;
        // Visible has not been set yet, so the first frame must put the bar at its hidden position
        // without a slide.
        ui.Step();
        var rt = bar.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -100), rt.AnchoredPosition);

        animator.SetBool("Visible", true);
        ui.Step(5);
        Assert.True(rt.AnchoredPosition.Y is > -100 and < 0, rt.AnchoredPosition.ToString());
        ui.Step(6);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        animator.SetBool("Visible", false);
        ui.Step(11);
        Assert.Equal(new Vector2(0, -100), rt.AnchoredPosition);
    }

    [Fact]
    public void Gain_pops_the_slot_once_and_takes_the_trigger()
    {
        var ui = new UiFixture();
        var slot = ui.Box("Slot", 0, 0, 50, 50);
        var animator = slot.AddComponent<Animator>();
        slot.AddComponent<UiPopTween>().Duration = 0.2f;
        animator.SetTrigger("Gain");
        ui.Step(5);
        var rt = slot.GetComponent<RectTransform>()!;
        Assert.True(rt.Scale.X > 1.1f, rt.Scale.ToString());
        // The tween consumes the trigger when it starts; were it left set, the pop could play
        // again.
        Assert.False(animator.IsTriggerSet("Gain"));
        ui.Step(6);
        Assert.Equal(Vector2.One, rt.Scale);
    }

    [Fact]
    public void Hide_fades_the_menu_out_and_a_reset_brings_it_back()
    {
        var ui = new UiFixture();
        var menu = ui.Box("Menu", 0, 0, 50, 50);
        var animator = menu.AddComponent<Animator>();
        var group = menu.AddComponent<OpacityGroup>();
        menu.AddComponent<UiFadeTween>().Duration = 0.2f;
        animator.SetTrigger("Hide");
        ui.Step(11);
        Assert.Equal(0f, group.Alpha);
        // At zero opacity the menu must also stop taking hits, or an unseen widget would block the
        // pointer.
        Assert.Null(ui.Ui.Raycast(new(10, 10)));
        animator.Reset();
        // No step follows the reset, so opacity and scale must return at once and not on the next
        // frame.
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.One, menu.GetComponent<RectTransform>()!.Scale);
    }
}
