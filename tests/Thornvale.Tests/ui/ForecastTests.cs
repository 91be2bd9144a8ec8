/*
 * Checks the forecast lines for attributes and items at three levels: the bare text functions, the
 * rate a running world applies, and the moments a bar or a cell shows its line. The attribute
 * tests set values by hand after the world has taken in the situation, then compare the line with
 * the value divided by the rate of fall. Hours are rounded to whole ones with a half going up, and
 * anything that does not fall gets a line of its own.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ForecastTests
{
    [Theory]
    // value, rate per game hour, line
    [InlineData(50f, -10f, "约 5 小时后耗尽")]
    [InlineData(50f, -4f, "约 13 小时后耗尽")]   // 12.5 hours: a half rounds up
    [InlineData(50f, -4.2f, "约 12 小时后耗尽")]
    [InlineData(3f, -2f, "约 2 小时后耗尽")]
    [InlineData(0.5f, -4f, "1 小时内耗尽")]
    [InlineData(50f, 1f, "不会耗尽")]
    [InlineData(50f, 0f, "不会耗尽")]
    [InlineData(100f, -1e-6f, "不会耗尽")]       // too slow to call a fall
    [InlineData(100f, -1e-3f, "约 100000 小时后耗尽")]
    [InlineData(100f, float.NaN, "不会耗尽")]
    [InlineData(0f, -4f, "已耗尽")]
    [InlineData(0f, 3f, "不会耗尽")]            // empty but filling again
    public void An_attribute_line_tells_the_whole_hours_left_at_the_rate(float value, float rate, string line)
    {
        // Value over rate of fall, rounded: 50 / 4.2 is 11.9 and reads 12, 3 / 2 is 1.5 and reads
        // 2, while 0.5 / 4 is an eighth of an hour and gets the "within 1 hour" line.
        Assert.Equal(line, Forecast.AttributeText(value, rate));
    }

    [Theory]
    // case, attribute, per-hour rate the upkeep applies now, line for a value of 50 (health 70)
    [InlineData("falling", AttributeType.Hunger, -4f, "约 13 小时后耗尽")]
    [InlineData("rising", AttributeType.Health, 1f, "不会耗尽")]
    [InlineData("worn", AttributeType.Happiness, 0f, "不会耗尽")]           // the straw hat's +1 against its -1
    [InlineData("bonus", AttributeType.Hunger, -2f, "约 25 小时后耗尽")]    // a timed +2
    [InlineData("sleeping", AttributeType.Hunger, -6f, "约 8 小时后耗尽")]  // the bed's -2 on top
    [InlineData("sleeping", AttributeType.Happiness, 4f, "不会耗尽")]
    [InlineData("resting", AttributeType.Happiness, 7f, "不会耗尽")]
    [InlineData("rain", AttributeType.Hunger, -9f, "约 6 小时后耗尽")]
    [InlineData("rain", AttributeType.Thirst, 9f, "不会耗尽")]
    [InlineData("thirst empty", AttributeType.Health, -14f, "约 5 小时后耗尽")]
    public void The_bar_forecasts_from_the_rate_the_upkeep_applies(string situation, AttributeType type, float rate, string line)
    {
        using var world = CharacterWorld.Start();
        // "falling", "rising" and "thirst empty" have no case here: the first two need no setup
        // and the last is set up after the step.
        switch (situation)
        {
            case "worn": world.Data.EquipItem(1, "straw_hat", CharacterWorld.Item("straw_hat").durability); break;
            case "bonus": world.Data.AddTimedBonus(BonusType.HungerUp, 2f, 10f); break;
            case "sleeping": world.Player.Sleep(Shipped<ActionSleep>()); break;
            case "resting": world.Player.Rest(Shipped<ActionRest>()); break;
            case "rain": world.Game.is_rain = true; break;
        }
        // The step comes before the values are set, so the situation is in force but its upkeep
        // has not moved the 50 the lines are worked out from.
        world.Host.Step();
        foreach (var t in new[] { AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness })
            world.Data.SetAttributeValue(t, 50f);
        if (situation == "thirst empty")
        {
            world.Data.SetAttributeValue(AttributeType.Thirst, 0f);
            // 70 at -14 an hour gives the 5 hours in the row; health falls at that rate because
            // thirst is at zero.
            world.Data.SetAttributeValue(AttributeType.Health, 70f);
        }
        Assert.Equal(rate, world.Player.GetAttributeRate(type), 4);
        Assert.Equal(line, Bar(type).GetText());

        // What the forecast counts is what the upkeep then does, hour by hour.
        float before = world.Data.GetAttributeValue(type), clock = world.Data.day_time;
        world.Host.Step(10);
        // The hours come from the game's own clock, so the measured rate does not depend on how
        // much time a step covers.
        float hours = world.Data.day_time - clock;
        Assert.True(hours > 0.1f);
        // One decimal is enough here, since the change is measured over a short stretch; the
        // reported rate above is held to four.
        Assert.Equal(rate, (world.Data.GetAttributeValue(type) - before) / hours, 1);
    }

    private static T Shipped<T>() where T : SAction => ContentStore.Current.LoadAll<SAction>("Actions").OfType<T>().First();

    /// <summary>
    /// The forecast and its attribute bar sit on the same object, and the bar tells which attribute
    /// is meant.
    /// </summary>
    private static AttributeForecast Bar(AttributeType type) =>
        TheUI.Get()!.GetComponentsInChildren<AttributeForecast>().First(f => f.GetComponent<AttributeBar>()!.attribute == type);

    [Fact]
    public void The_forecast_shows_while_the_pointer_is_on_the_bar_for_a_while_after_a_tap_and_while_the_pad_is_on_it()
    {
        using var world = CharacterWorld.Start();
        world.Data.SetAttributeValue(AttributeType.Hunger, 40f);
        var hunger = Bar(AttributeType.Hunger);
        var at = hunger.GetComponent<RectTransform>()!.ScreenRect.Center;
        var away = new Vector2(640, 360);
        world.Host.Step();
        Assert.False(hunger.IsShown());

        world.Host.Input.Pointer = at;
        world.Host.Step(2);
        Assert.True(hunger.IsShown());
        // 40 at the resting rate of -4 an hour.
        Assert.Equal("约 10 小时后耗尽", hunger.text!.Text);
        Assert.False(Bar(AttributeType.Thirst).IsShown());
        world.Host.Input.Pointer = away;
        world.Host.Step(2);
        Assert.False(hunger.IsShown());

        world.Host.Tap(at);
        // Moved off the bar at once, so only the tap can keep the line up. It is still there after
        // 2.5 seconds and gone by 3.2.
        world.Host.Input.Pointer = away;
        world.Host.StepSeconds(2.5f);
        Assert.True(hunger.IsShown());
        world.Host.StepSeconds(0.7f);
        Assert.False(hunger.IsShown());

        // The pad's focus walks up from the first inventory cell onto the bars.
        var focus = PadFocus.Get()!;
        world.Host.Input.TapPad(GamepadButton.DPadUp);
        world.Host.Step();
        // Six more presses at most, so a focus that never reaches the bar fails the assertion
        // below instead of looping on.
        for (int i = 0; i < 6 && focus.GetFocused() != hunger; i++)
        {
            world.Host.Input.TapPad(GamepadButton.DPadUp);
            world.Host.Step();
        }
        Assert.Same(hunger, focus.GetFocused());
        world.Host.Step();
        Assert.True(hunger.IsShown());
        world.Host.Input.TapPad(GamepadButton.DPadUp); // on to the health bar
        world.Host.Step(2);
        Assert.False(hunger.IsShown());
        Assert.True(Bar(AttributeType.Health).IsShown());
        Assert.Equal("不会耗尽", Bar(AttributeType.Health).text!.Text);
    }

    /// <summary>
    /// Hours to spoil round as above, 12.5 to 13, but a worn tool with half a use left still counts
    /// as one use.
    /// </summary>
    [Theory]
    // item, durability, line
    [InlineData("berry", 48f, "约 48 小时后变质")]
    [InlineData("berry", 12.5f, "约 13 小时后变质")]
    [InlineData("berry", 0.4f, "1 小时内变质")]
    [InlineData("axe", 60f, "还能用 60 次")]
    [InlineData("axe", 0.5f, "还能用 1 次")]      // still good for one more
    [InlineData("stone", 0f, null)]               // does not wear
    [InlineData("torch", 5f, null)]               // wears by the hour only while held, not told here
    public void An_item_line_tells_its_hours_to_spoil_or_its_uses_left(string item, float durability, string? line)
    {
        ShippedContent.Load();
        Assert.Equal(line, Forecast.ItemText(CharacterWorld.Item(item), durability));
    }

    [Fact]
    public void A_selected_cell_adds_its_forecast_to_its_title_and_follows_the_hours()
    {
        // The items are put into the record before the world starts, so the bars open with them.
        using var world = ScreensWorld.Start(record: data =>
        {
            data.AddItemAt("berry", 0, 3, 40f);
            data.AddItemAt("stone", 1, 2, 0f);
            data.EquipItem(0, "axe", 37f);
        });
        world.Host.StepSeconds(0.15f);
        var bar = InventoryBar.Get()!;
        world.TapCell(0);
        Assert.True(ActionSelectorUI.Get()!.IsVisible()); // the item's menu opens above the title line
        Assert.Equal("浆果 · 约 40 小时后变质", bar.GetSlot(0)!.title!.Text);
        Assert.True(bar.GetSlot(0)!.title!.Enabled);

        // Written straight into the slot; the title has to pick it up on a redraw, and 37.6 rounds
        // to 38.
        world.Data.GetItemSlot(0)!.durability = 37.6f; // as the durability pass leaves it
        world.Host.StepSeconds(0.15f);
        Assert.Equal("浆果 · 约 38 小时后变质", bar.GetSlot(0)!.title!.Text);

        world.TapCell(0); // a second tap lets go of the berries
        world.TapCell(1); // stones keep: the plain title
        Assert.Equal("石头", bar.GetSlot(1)!.title!.Text);
        Assert.False(bar.GetSlot(0)!.title!.Enabled);

        // An equipped tool uses the same line in the other bar, with uses in place of hours.
        world.TapWidget(EquipBar.Get()!.GetSlot(0)!);
        Assert.Equal("斧头 · 还能用 37 次", EquipBar.Get()!.GetSlot(0)!.title!.Text);
    }
}
