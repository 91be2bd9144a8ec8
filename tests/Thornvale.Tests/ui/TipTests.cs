/*
 * Covers the short messages of the interface: text and image tips, floating system tips, the
 * thirst and hunger warning, and the attribute bars. Text and image tips share one panel each and
 * every show schedules a hide 3 s later that is not cancelled by a newer show, so an old schedule
 * can end a newer tip. The tests pin this timing by stepping the host to just before and just
 * after a hide is due. System tips work differently: each is a copy of a hidden template and
 * destroys itself.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TipTests
{
    [Fact]
    public void A_text_tip_shows_its_line_for_three_seconds_then_fades()
    {
        using var world = UiWorld.Start();
        var tip = world.Get<UIPanel>("Gameplay/TextTip");
        world.UI.ShowTextTip("背包好像满了");
        world.Host.StepSeconds(2.9f);
        Assert.True(tip.IsVisible());
        Assert.Equal("背包好像满了", world.Get<UiText>("Gameplay/TextTip/Text").Text);
        // Now at 3.1 s, just past the hide due at 3 s. IsVisible turns false as the fade begins,
        // while the object stays active until the fade is over.
        world.Host.StepSeconds(0.2f);
        Assert.False(tip.IsVisible());
        world.Host.StepSeconds(0.5f);
        Assert.False(tip.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_tip_two_seconds_later_goes_when_the_first_ones_time_is_up(bool image)
    {
        using var world = UiWorld.Start();
        var panel = world.Get<UIPanel>(image ? "Gameplay/ImageTip" : "Gameplay/TextTip");
        var sprite = Assets.Sprites["icon_key"];
        // Sends both cases through the same timeline; the image case ignores the text.
        void Show(string t) { if (image) world.UI.ShowImageTip(sprite); else world.UI.ShowTextTip(t); }

        Show("材料不足");
        world.Host.StepSeconds(2f);
        Show("有收获！！");
        world.Host.StepSeconds(0.9f);
        Assert.True(panel.IsVisible());
        world.Host.StepSeconds(0.2f); // 3 s after the first: the first schedule hides the second tip
        Assert.False(panel.IsVisible());
        // Hiding leaves the content in place, so the second tip's text or sprite can still be
        // read.
        if (!image) Assert.Equal("有收获！！", world.Get<UiText>("Gameplay/TextTip/Text").Text);
        else Assert.Same(sprite, world.Get<UiImage>("Gameplay/ImageTip/Icon").Sprite);

        Show("again"); // the second schedule still runs at 5 s and hides this third one early
        // The third tip is shown at 3.1 s and its own hide is due at 6.1 s. This step reaches 5.05
        // s, just past the second tip's hide at 5 s.
        world.Host.StepSeconds(1.95f);
        Assert.False(panel.IsVisible());
    }

    [Fact]
    public void A_system_tip_floats_as_a_copy_beside_its_template_and_removes_itself()
    {
        using var world = UiWorld.Start();
        var template = world.Find("Gameplay/SysTip");
        var copy = world.UI.ShowSysTip("体力值 -10")!;
        world.Host.Step();

        Assert.NotSame(template, copy);
        // The template stays inactive and unchanged, ready for the next copy.
        Assert.False(template.ActiveSelf);
        Assert.True(copy.ActiveSelf);
        Assert.Same(template.Parent, copy.Parent);
        Assert.Equal("体力值 -10", copy.Find("Text")!.GetComponent<UiText>()!.Text);
        // Taken after the first frame, as the starting point for the drift. Y grows downwards, so
        // a smaller value later means higher up.
        float y0 = copy.GetComponent<RectTransform>()!.AnchoredPosition.Y;
        world.Host.StepSeconds(0.5f);
        Assert.True(copy.GetComponent<RectTransform>()!.AnchoredPosition.Y < y0); // drifts upwards
        Assert.True(copy.GetComponent<OpacityGroup>()!.Alpha > 0.9f);
        // About 1.6 s after it was shown the copy is gone, and the template must outlive it.
        world.Host.StepSeconds(1.1f);
        Assert.True(copy.IsDestroyed);
        Assert.False(template.IsDestroyed);
    }

    /// <summary>
    /// Thirst and hunger must both be below 20 for a warning to appear. Low happiness only
    /// lengthens the text: 10, 10, 10 gives all three parts, while 10, 10, 30 gives the first two.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 10f, "好渴好饿好累")]
    [InlineData(10f, 10f, 30f, "好渴好饿")]
    [InlineData(10f, 30f, 10f, null)]  // thirsty but not hungry: no warning
    [InlineData(19.9f, 19.9f, 50f, "好渴好饿")]
    [InlineData(20f, 10f, 10f, null)]  // 20 is not below 20
    public void The_attribute_bars_warn_of_thirst_and_hunger(float thirst, float hunger, float happiness, string? tip)
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        character!.Values[AttributeType.Thirst] = thirst;
        character.Values[AttributeType.Hunger] = hunger;
        character.Values[AttributeType.Happiness] = happiness;
        world.Host.Step(2);

        var panel = world.Get<UIPanel>("Gameplay/TextTip");
        Assert.Equal(tip != null, panel.IsVisible());
        if (tip != null) Assert.Equal(tip, world.Get<UiText>("Gameplay/TextTip/Text").Text);
    }

    [Fact]
    public void The_warning_stays_while_it_holds_and_fades_once_it_stops()
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        character!.Values[AttributeType.Thirst] = 5f;
        character.Values[AttributeType.Hunger] = 5f;
        var panel = world.Get<UIPanel>("Gameplay/TextTip");
        // Each frame's warning is hidden by a schedule from 3 s before and shown again: it is seen throughout.
        for (int i = 0; i < 5; i++)
        {
            // The first hide comes due at 3 s, so five seconds cover both the time before hides
            // begin and two seconds in which they compete with new shows.
            world.Host.StepSeconds(1f);
            Assert.True(panel.GetAlpha() > 0.9f);
        }

        // The hides scheduled by the last 3 s of warnings keep coming, so the tip fades at once.
        character.Values[AttributeType.Hunger] = 50f;
        // Hunger at 50 stops new warnings, and the pending hides are due frame after frame. The
        // tip therefore goes within 0.6 s and not after a further 3 s.
        world.Host.StepSeconds(0.6f);
        Assert.False(panel.Object.ActiveSelf);
    }

    [Fact]
    public void Each_attribute_bar_shows_its_rounded_value_against_its_rounded_maximum()
    {
        FakeUICharacter? character = null;
        using var world = UiWorld.Start(build: scene => character = scene.CreateObject("Player").AddComponent<FakeUICharacter>());
        character!.Values[AttributeType.Health] = 42.6f;
        character.Max[AttributeType.Health] = 99.5f;   // rounds to the even 100
        character.Values[AttributeType.Thirst] = 80f;
        character.Max[AttributeType.Thirst] = 100f;
        world.Host.Step(2);

        var health = world.Get<ProgressBar>("Gameplay/Status/Health");
        Assert.Equal((43, 100), (health.current_value, health.max_value));
        Assert.Equal("43", world.Get<UiText>("Gameplay/Status/Health/Value").Text);
        // The fill comes from the rounded pair, 43 / 100 = 0.43. The raw values would give 42.6 /
        // 99.5 = 0.428, which fails at three decimals.
        Assert.Equal(0.43f, world.Get<UiImage>("Gameplay/Status/Health/Fill").FillAmount, 3);
        Assert.Equal(0.8f, world.Get<UiImage>("Gameplay/Status/Thirst/Fill").FillAmount, 3);
        Assert.Equal(0f, world.Get<UiImage>("Gameplay/Status/Hunger/Fill").FillAmount); // no such attribute: empty
    }
}
