/*
 * Checks that a BonusAura gives its effect to a character near it, first as a bare bonus by
 * distance, then as happiness gained over game time. CharacterWorld supplies the player and the
 * rate of game hours per second, which the first test sets to 0 so that time plays no part.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class BonusAuraTests
{
    /// <summary>
    /// The limit itself is outside: at range 6, distance 5.9 gets the bonus and 6 gets none.
    /// </summary>
    [Theory]
    // the character's distance from an aura of range 6, happiness bonus it gets
    [InlineData(0f, 4f)]
    [InlineData(5.9f, 4f)]
    [InlineData(6f, 0f)]
    [InlineData(9f, 0f)]
    public void An_aura_adds_its_bonus_only_while_the_character_is_strictly_closer_than_its_range(float distance, float bonus)
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 0f);
        var totem = world.Scene.CreateObject("Totem");
        totem.Transform.Position = new Vector3(distance, 0, 0);
        totem.AddComponent(new BonusAura { effect = new BonusEffectData { type = BonusType.HappyUp, value = 4f }, range = 6f });
        Assert.Equal(bonus, world.Player.GetTotalBonus(BonusType.HappyUp), 3);
        // The aura raises only its own bonus type; others stay at zero.
        Assert.Equal(0f, world.Player.GetTotalBonus(BonusType.SpeedBoost));
    }

    [Fact]
    public void An_aura_in_range_raises_happiness_by_its_value_each_game_hour_and_stops_when_it_is_gone()
    {
        using var world = CharacterWorld.Start(hoursPerSecond: 1f);
        var totem = world.Scene.CreateObject("Totem");
        totem.Transform.Position = new Vector3(2, 0, 0);
        totem.AddComponent(new BonusAura { effect = new BonusEffectData { type = BonusType.HappyUp, value = 4f }, range = 6f });
        world.Data.SetAttributeValue(AttributeType.Happiness, 50f);
        // One second is one game hour at this rate, so 50 - 1 + 4 = 53.
        world.Host.StepSeconds(1f);
        // -1 per hour of its own, +4 from the aura.
        Assert.Equal(53f, world.Data.GetAttributeValue(AttributeType.Happiness), 0.15f);
        world.Scene.Destroy(totem);
        world.Host.StepSeconds(1f);
        // With the totem gone only the loss of 1 per hour is left: 53 - 1 = 52.
        Assert.Equal(52f, world.Data.GetAttributeValue(AttributeType.Happiness), 0.15f);
        // GetAll is static and may hold auras of other scenes, so only this world's are looked
        // for.
        Assert.DoesNotContain(BonusAura.GetAll(), a => a.Scene == world.Scene);
    }
}
