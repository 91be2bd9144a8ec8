/*
 * Checks how the character's attributes change with game time, and how bonuses, weather, sleep,
 * rest and death alter those changes. Each test starts a CharacterWorld, sets values in its data
 * record and steps the host; at the default rate one real second is one game hour. Expected values
 * are therefore a start value plus hours times the sum of the rates in force. Sleep and rest run
 * the clock eight times faster, so those tests need only a few frames. The shipped content
 * supplies the rates, and changing it means changing the numbers here.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SurvivalTests
{
    /// <summary>
    /// Allows for rounding over many small steps, and is far below the smallest hourly rate of 1.
    /// </summary>
    private const float Eps = 0.05f;

    [Fact]
    public void A_game_hour_moves_every_attribute_by_its_rate()
    {
        using var world = CharacterWorld.Start();
        var data = world.Data;
        data.SetAttributeValue(AttributeType.Health, 50f);
        data.SetAttributeValue(AttributeType.Hunger, 50f);
        data.SetAttributeValue(AttributeType.Thirst, 50f);
        data.SetAttributeValue(AttributeType.Happiness, 50f);
        float clock = data.day_time;

        world.Host.StepSeconds(1f);

        Assert.Equal(clock + 1f, data.day_time, Eps);
        // The shipped rates per game hour: health +1, hunger -4, thirst -6, happiness -1.
        Assert.Equal(51f, data.GetAttributeValue(AttributeType.Health), Eps);
        Assert.Equal(46f, data.GetAttributeValue(AttributeType.Hunger), Eps);
        Assert.Equal(44f, data.GetAttributeValue(AttributeType.Thirst), Eps);
        Assert.Equal(49f, data.GetAttributeValue(AttributeType.Happiness), Eps);
        // Compared exactly: no attribute is empty and no bonus is active, so nothing may touch the
        // factor.
        Assert.Equal(1f, world.Player.move_speed_mult);
    }

    [Theory]
    // empty attributes, health lost per hour on top of its +1, speed factor
    [InlineData(new[] { AttributeType.Thirst }, 15f, 0.7f)]
    [InlineData(new[] { AttributeType.Hunger }, 10f, 0.8f)]
    [InlineData(new[] { AttributeType.Hunger, AttributeType.Thirst }, 25f, 0.56f)]
    [InlineData(new[] { AttributeType.Happiness }, 0f, 0.9f)]
    public void Empty_attributes_drain_health_and_slow_the_walk(AttributeType[] empty, float hpLoss, float speed)
    {
        // Losses add up while speed factors multiply. With hunger and thirst both empty, health
        // loses 10 + 15 = 25 an hour and ends at 60 + 1 - 25 = 36, and the speed is 0.8 x 0.7 =
        // 0.56.
        using var world = CharacterWorld.Start();
        world.Data.SetAttributeValue(AttributeType.Health, 60f);
        foreach (var type in empty) world.Data.SetAttributeValue(type, 0f);

        // Holding the key serves both checks: it lets the game hour pass and brings the walk up to
        // speed.
        world.Host.HoldFor(Key.D, 1f);

        Assert.Equal(60f + 1f - hpLoss, world.Data.GetAttributeValue(AttributeType.Health), 0.1f);
        // Exactly zero, although each of these attributes still has a negative rate of its own.
        foreach (var type in empty) Assert.Equal(0f, world.Data.GetAttributeValue(type));
        Assert.Equal(speed, world.Player.move_speed_mult, 1e-4f);
        // After a second of blending the walk is within a few percent of the slowed top speed.
        float top = world.Player.move_speed * speed;
        Assert.InRange(world.Player.GetMove().Length(), top * 0.97f, top * 1.001f);
    }

    [Fact]
    public void Health_running_out_kills_and_the_game_over_panel_opens_two_seconds_later()
    {
        using var world = CharacterWorld.Start();
        int deaths = 0;
        world.Player.onDeath += () => deaths++;
        world.Data.SetAttributeValue(AttributeType.Health, 0.2f);
        // A single step of 0.02 hours already costs 0.28, more than the 0.2 that is left.
        world.Data.SetAttributeValue(AttributeType.Thirst, 0f); // -15 + 1 per hour: gone in under a tenth of a second

        world.Host.WaitUntil(() => world.Player.IsDead(), 10, "the character to die");
        Assert.Equal(0f, world.Data.GetAttributeValue(AttributeType.Health));
        Assert.Equal(Vector3.Zero, world.Player.GetMove());
        var panel = world.UI.game_over_panel!;
        // The two waits bracket the delay: still hidden after 1.9 s, open after 2.2 s.
        world.Host.StepSeconds(1.9f);
        Assert.False(panel.IsVisible());
        world.Host.StepSeconds(0.3f);
        Assert.True(panel.IsVisible());

        // Killing the dead again must not raise onDeath a second time.
        world.Player.Kill();
        Assert.Equal(1, deaths);
        // The dead keep their values: nothing changes by the hour any more.
        float hunger = world.Data.GetAttributeValue(AttributeType.Hunger);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(hunger, world.Data.GetAttributeValue(AttributeType.Hunger));
    }

    [Fact]
    public void Values_stay_within_zero_and_the_maximum_whatever_the_rates()
    {
        using var world = CharacterWorld.Start();
        world.Data.AddTimedBonus(BonusType.HealthUp, 500f, 10f);
        // With its own -4, hunger falls by 504 an hour, about 252 over the 25 frames, which is far
        // more than needed to reach zero.
        world.Data.AddTimedBonus(BonusType.HungerUp, -500f, 10f);
        world.Data.AddTimedBonus(BonusType.ThirstUp, 900f, 10f);
        for (int frame = 0; frame < 25; frame++)
        {
            world.Host.Step();
            // Checked after every frame, so a value that overshoots and is corrected later also
            // fails.
            foreach (var attribute in world.Player.attributes)
                Assert.InRange(world.Data.GetAttributeValue(attribute.type), 0f, attribute.max_value);
        }
        Assert.Equal(0f, world.Data.GetAttributeValue(AttributeType.Hunger));
        Assert.Equal(100f, world.Data.GetAttributeValue(AttributeType.Thirst));
    }

    [Theory]
    // what gives the bonus, the speed factor it makes
    [InlineData("worn", 1.15f)]
    [InlineData("aura near", 1.5f)]
    [InlineData("aura at its range", 1f)]
    [InlineData("timed", 1.3f)]
    [InlineData("timed and worn", 1.45f)]
    public void Worn_items_auras_in_range_and_timed_bonuses_add_to_the_speed(string source, float speed)
    {
        using var world = CharacterWorld.Start();
        // Matching parts of the name lets "timed and worn" take both branches. The bonuses add up,
        // 1 + 0.15 + 0.3 = 1.45; multiplied they would give 1.495.
        if (source.Contains("worn")) world.Data.EquipItem(3, "boots", 10f); // boots: SpeedBoost 0.15
        if (source.Contains("timed")) world.Data.AddTimedBonus(BonusType.SpeedBoost, 0.3f, 5f);
        if (source.StartsWith("aura"))
        {
            var aura = world.Scene.CreateObject("Aura").AddComponent(new BonusAura
            {
                effect = new BonusEffectData { type = BonusType.SpeedBoost, value = 0.5f },
                range = 3f,
            });
            // At 2.9 the character is inside the range of 3, while at exactly 3 it gets nothing,
            // so the limit itself does not count as in range.
            aura.Transform.Position = world.Player.Transform.Position + new Vector3(source.EndsWith("near") ? 2.9f : 3f, 0, 0);
        }
        world.Host.Step();
        Assert.Equal(speed, world.Player.move_speed_mult, 1e-4f);
    }

    [Fact]
    public void A_happiness_bonus_raises_its_rate_until_the_bonus_runs_out()
    {
        using var world = CharacterWorld.Start();
        world.Data.SetAttributeValue(AttributeType.Happiness, 50f);
        world.Data.AddTimedBonus(BonusType.HappyUp, 3f, 1f); // -1 + 3 for one hour, then -1
        // Two hours: the first adds 2, the second takes 1, and 50 becomes 51.
        world.Host.StepSeconds(2f);
        Assert.Equal(50f + 2f - 1f, world.Data.GetAttributeValue(AttributeType.Happiness), 0.1f);
    }

    [Theory]
    // rain, asleep: change per hour of hunger, thirst, happiness beyond their own rates (-4, -6, -1)
    [InlineData(true, false, -5f, 15f, -8f)]
    [InlineData(true, true, -2f, -3f, 5f)]
    [InlineData(false, true, -2f, -3f, 5f)]
    public void Rain_and_sleep_change_the_attributes_by_the_hour(bool rain, bool asleep, float hunger, float thirst, float happy)
    {
        // Asleep, the expected rates are the same with and without rain, so sleep shuts out the
        // effect of rain. Awake in the rain, thirst goes from 50 to 50 - 6 + 15 = 59.
        using var world = CharacterWorld.Start();
        foreach (var type in new[] { AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness })
            world.Data.SetAttributeValue(type, 50f);
        world.Game.is_rain = rain;
        // The shipped bed's rates: hp +3, hunger -2, thirst -3, happiness +5 per hour, eight times faster.
        var bed = (ActionSleep)ContentStore.Current.LoadAll<SAction>("Actions").First(a => a is ActionSleep);
        if (asleep)
        {
            world.Player.Sleep(bed);
            // The clock speeds up within the call to Sleep, before any step.
            Assert.Equal(8f, world.Game.speed_multiplier);
        }

        // One game hour: a second at normal speed, an eighth of one asleep.
        world.Host.Step(asleep ? 6 : 50);
        // Six whole steps make 0.96 of an hour, not a full one, so the expected values use this
        // figure. Hunger asleep ends at 50 - 0.96 x 6 = 44.24.
        float hours = asleep ? 6 * 0.02f * 8f : 1f;

        Assert.Equal(50f + hours * (-4f + hunger), world.Data.GetAttributeValue(AttributeType.Hunger), 0.1f);
        Assert.Equal(50f + hours * (-6f + thirst), world.Data.GetAttributeValue(AttributeType.Thirst), 0.1f);
        Assert.Equal(50f + hours * (-1f + happy), world.Data.GetAttributeValue(AttributeType.Happiness), 0.1f);
    }

    [Fact]
    public void Moving_wakes_the_sleeper_where_it_lay_down_and_the_clock_runs_normally_again()
    {
        using var world = CharacterWorld.Start();
        var bed = (ActionSleep)ContentStore.Current.LoadAll<SAction>("Actions").First(a => a is ActionSleep);
        // Read before Sleep, as this is the place the sleeper must return to on waking.
        var lay = world.Player.Transform.Position;
        world.Player.Sleep(bed);
        world.Player.Transform.Position = lay + new Vector3(3, 0, 0); // onto the bed
        var capsule = world.Player.GetComponent<CapsuleCollider>()!;
        Assert.False(capsule.Enabled);
        // Being moved onto the bed must not count as moving: the character is still asleep after
        // ten steps.
        world.Host.Step(10);
        Assert.True(world.Player.IsSleeping());

        world.Host.Input.Hold(Key.W);
        world.Host.WaitUntil(() => !world.Player.IsSleeping(), 100, "the sleeper to wake");
        world.Host.Input.Release(Key.W);
        // The tolerance leaves room for the first bit of walking, as W is still held when the
        // character wakes. Waking on the bed would be 3 away and fail.
        Assert.True(Vector3.Distance(world.Player.Transform.Position, lay) < 0.2f, $"woke at {world.Player.Transform.Position}");
        Assert.True(capsule.Enabled);
        Assert.Equal(1f, world.Game.speed_multiplier);
        Assert.Null(world.Player.sleep_target);
    }

    [Fact]
    public void Resting_speeds_the_clock_and_lifts_happiness_until_the_character_moves()
    {
        using var world = CharacterWorld.Start();
        var rest = (ActionRest)ContentStore.Current.LoadAll<SAction>("Actions").First(a => a is ActionRest);
        world.Data.SetAttributeValue(AttributeType.Happiness, 50f);
        world.Player.Rest(rest);
        // Read after Rest and before the steps, so the difference is only the time spent resting.
        float clock = world.Data.day_time;
        world.Host.Step(25); // half a second at eight times: four game hours
        Assert.Equal(clock + 4f, world.Data.day_time, Eps);
        // The bed for resting gives +8 an hour against the usual -1, so four hours lift happiness
        // from 50 to 78.
        Assert.Equal(50f + 4f * (8f - 1f), world.Data.GetAttributeValue(AttributeType.Happiness), 0.1f);

        world.Host.Input.Hold(Key.W);
        world.Host.WaitUntil(() => !world.Player.IsResting(), 100, "the rest to end");
        world.Host.Input.Release(Key.W);
        Assert.Equal(1f, world.Game.speed_multiplier);
    }

    [Fact]
    public void Attributes_missing_from_the_record_start_at_their_start_value_and_loaded_ones_stay()
    {
        // With the clock at zero hours per second nothing drifts, so the start values can be
        // compared exactly. The block form disposes this world before the second one starts.
        using (var world = CharacterWorld.Start(hoursPerSecond: 0f))
        {
            // The shipped start values.
            Assert.Equal(80f, world.Data.GetAttributeValue(AttributeType.Happiness));
            Assert.Equal(100f, world.Data.GetAttributeValue(AttributeType.Thirst));
        }
        using (var world = CharacterWorld.Start(hoursPerSecond: 0f, record: data =>
        {
            data.SetAttributeValue(AttributeType.Thirst, 12f);
            // A stored zero must stay zero. Treating it as missing would put the start value back
            // and refill an empty attribute on loading.
            data.SetAttributeValue(AttributeType.Hunger, 0f);
        }))
        {
            Assert.Equal(12f, world.Data.GetAttributeValue(AttributeType.Thirst));
            Assert.Equal(0f, world.Data.GetAttributeValue(AttributeType.Hunger));
            // Health was not in the record, so it gets its start value even though other
            // attributes were loaded.
            Assert.Equal(100f, world.Data.GetAttributeValue(AttributeType.Health));
        }
    }
}
