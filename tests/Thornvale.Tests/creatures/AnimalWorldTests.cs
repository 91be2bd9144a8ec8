/*
 * Checks what animals and birds do around fire, bait and snares, and what a kill leaves behind.
 * Each test sets its scene in a fresh CreatureField, with bait and snares spawned from shipped
 * templates and fires built by hand from a tag. The host is stepped until the creature reacts,
 * except in the lure test, which calls the target search itself to see each pull. Loot is checked
 * through the ids of the items lying in the field.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Animals and the things of the world: fire, bait, snares, and their own death.</summary>
public class AnimalWorldTests
{
    /// <summary>
    /// The tag marks the object as a fire for the creatures' senses. An unlit one is still in the
    /// scene with the same tag but inactive, so the two cases differ in nothing else.
    /// </summary>
    private static SceneObject Fire(Scene scene, Vector3 pos, bool burning)
    {
        var fire = scene.CreateObject("Flames");
        fire.Tag = CreatureSenses.FireTag;
        fire.Transform.Position = pos;
        fire.SetActive(burning);
        return fire;
    }

    /// <summary>
    /// The fire is about 2.2 units from the player, so a wolf closing in comes near both. The same
    /// approach must end in flight when it burns and in an attack when it does not.
    /// </summary>
    [Theory]
    [InlineData(true, AnimalState.Escape)]
    [InlineData(false, AnimalState.Attack)]
    public void A_wolf_that_has_the_player_close_by_a_burning_fire_turns_and_flees(bool burning, AnimalState after)
    {
        using var field = CreatureField.Start(build: scene => Fire(scene, new Vector3(1f, 0f, 2f), burning));
        var wolf = field.Animal("Wolf", new Vector3(0f, 0f, 8f), yaw: 180f);
        field.Within(3f, () => wolf.state == AnimalState.Follow, "the wolf to give chase");
        // Waits for either outcome, so a wrong choice fails on the comparison below and not by
        // running out of time.
        field.Within(4f, () => wolf.state is AnimalState.Escape or AnimalState.Attack, "the wolf to reach the player");
        Assert.Equal(after, wolf.state);
        Assert.True(Vector3.Distance(wolf.Transform.Position, field.Player.Transform.Position) < Animal.FireFearRange);
        if (!burning) return;
        // It runs from the player, not from the fire.
        field.Seconds(1f);
        Assert.True(wolf.IsRunning());
        // Distance is measured from the player, as that is whom the wolf flees.
        Assert.True(Vector3.Distance(wolf.Transform.Position, field.Player.Transform.Position) > Animal.FireFearRange);
    }

    /// <summary>
    /// The two deer share one field and one interval and differ in whether bait is within reach.
    /// Over 3000 steps, a minute of game loop, an interval of four seconds gives each about fifteen
    /// choices of target.
    /// </summary>
    [Fact]
    public void Bait_draws_a_wandering_animal_ever_closer_and_without_it_the_animal_keeps_to_home()
    {
        using var field = CreatureField.Start();
        var home = new Vector3(-10f, 0f, 10f);
        var baited = field.Animal("Deer", home);
        var unbaited = field.Animal("Deer", new Vector3(12f, 0f, 14f));
        foreach (var deer in new[] { baited, unbaited }) deer.wander_interval = 4f;
        var lure = field.Spawn("Bait", home + new Vector3(9f, 0f, 0f)).GetComponent<Lure>()!;
        // Bait out of reach of the other deer.
        Assert.True(Vector3.Distance(lure.Transform.Position, unbaited.Transform.Position) > lure.range);

        float nearest = float.MaxValue, farthest_home = 0f;
        for (int i = 0; i < 60 * 50; i++)
        {
            field.Host.Step();
            nearest = MathF.Min(nearest, Flat(baited.Transform.Position - lure.Transform.Position).Length());
            farthest_home = MathF.Max(farthest_home, Flat(unbaited.Transform.Position - unbaited.start_pos).Length());
        }
        Assert.True(nearest < 2.5f, $"never came closer than {nearest} to the bait");
        // The extra 0.3 leaves room for the body passing its target by a little.
        Assert.True(farthest_home <= unbaited.wander_range + 0.3f, $"strayed {farthest_home} from home");
        Assert.True(Flat(baited.Transform.Position - baited.start_pos).Length() > 5f, "the baited deer stayed at home");
    }

    /// <summary>
    /// Calls FindWanderTarget seven times with no step between, so the deer stays put and only the
    /// lure's interest changes the outcome. The seventh pull is back at eight, which shows that the
    /// cycle starts over.
    /// </summary>
    [Fact]
    public void The_lure_pulls_in_steps_of_eight_and_four_around_the_midway_point_then_two_one_one_one_around_the_bait()
    {
        using var field = CreatureField.Start();
        var deer = field.Animal("Deer", new Vector3(0f, 0f, 10f));
        var lure = field.Spawn("Bait", new Vector3(8f, 0f, 10f)).GetComponent<Lure>()!;
        field.Host.Step();
        var reaches = new List<float>();
        var centres = new List<Vector3>();
        for (int i = 0; i < 7; i++)
        {
            // Read before the call, because the search moves the interest on to its next value.
            float interest = deer.lure_interest;
            var pos = deer.Transform.Position;
            deer.FindWanderTarget();
            // From four upwards the target circles the point halfway to the bait: with the deer at
            // x = 0 and the bait at x = 8 that is x = 4. Below four it circles the bait itself.
            var centre = interest < 4f ? lure.Transform.Position : pos + Flat(lure.Transform.Position - pos) * 0.5f;
            // Rounding to three decimals lets the list be compared exactly in spite of
            // floating-point error.
            reaches.Add(MathF.Round(Flat(deer.wander_target - centre).Length(), 3));
        }
        Assert.Equal([8f, 4f, 2f, 1f, 1f, 1f, 8f], reaches);
        // Any change of state sets the interest back.
        deer.FindWanderTarget();
        // By the cycle above, the extra call before this one pulls at four, so a full eight
        // afterwards comes from the change of state.
        deer.ChangeState(AnimalState.Wander);
        Assert.Equal(8f, deer.lure_interest);
    }

    [Theory]
    [InlineData("Rabbit")]
    [InlineData("Bird")]
    public void A_snare_catches_a_rabbit_or_a_bird_that_steps_in_and_not_the_player(string template)
    {
        using var field = CreatureField.Start();
        var snare = field.Spawn("Snare", new Vector3(0f, 0f, 8f)).GetComponent<Trap>()!;
        field.PlayerAt(new Vector3(0f, 0f, 8f));
        // Half a second longer than the snare needs to arm, so it is live while the player is
        // still standing in it.
        field.Seconds(Trap.ArmDelay + 0.5f);
        Assert.True(snare.IsActive(), "the player sprang it");
        field.PlayerAt(Vector3.Zero);
        field.Seconds(0.2f);

        // The snare at z = 8 lies between this spot and the walking goal at z = 6, so an animal
        // has to cross it.
        var victim = field.Spawn(template, new Vector3(0f, 0f, 9.5f));
        var destruct = victim.GetComponent<Destructible>()!;
        if (victim.GetComponent<Animal>() is { } animal)
        {
            animal.MoveToCustomTarget(new Vector3(0f, 0f, 6f), run: false);
        }
        else
        {
            // A bird gliding down onto a spot beside the snare.
            var bird = victim.GetComponent<Bird>()!;
            // Spawn does not step, so the bird gets one step to start up before its place, state
            // and goal are set by hand.
            field.Host.Step();
            bird.Transform.Position = new Vector3(0f, 3f, 8f);
            bird.state = BirdState.FlyDown;
            bird.target_pos = new Vector3(0f, 0f, 8f);
        }
        field.Within(4f, destruct.IsDead, $"the {template} to be caught");
        Assert.False(snare.IsActive());
        Assert.Contains(template == "Bird" ? "feather" : "raw_meat", field.Lying());
    }

    [Fact]
    public void A_killed_animal_drops_its_loot_lies_still_without_colliders_and_is_gone_after_its_delay()
    {
        using var field = CreatureField.Start();
        var boar = field.Animal("Boar", new Vector3(0f, 0f, 6f));
        int deaths = 0;
        boar.onDeath += () => deaths++;
        var anim = boar.GetComponentInChildren<Animator>()!;
        var destruct = boar.destruct!;
        // Health and armour together are enough to kill even when armour takes its full share of
        // the hit.
        destruct.TakeDamage(destruct.hp + destruct.armor);
        // A hit on the dead body must not count as a second death or drop the loot again; the
        // checks on one death and two pieces of meat cover this.
        destruct.TakeDamage(5);
        Assert.Equal((AnimalState.Dead, 1), (boar.state, deaths));
        Assert.True(boar.rigid!.IsKinematic);
        Assert.All(boar.colliders, c => Assert.False(c.Enabled));
        Assert.Equal(2, field.Lying().Count(id => id == "raw_meat"));
        Assert.Equal(Destructible.LootTip, field.World.TipText);
        var where = boar.Transform.Position;
        field.Seconds(1f);
        // It shook with the hit and settled back where it fell.
        Assert.True(Vector3.Distance(where, boar.Transform.Position) < 0.05f, $"moved to {boar.Transform.Position}");
        Assert.Equal("Death", anim.CurrentState);
        Assert.Equal(AnimalState.Dead, boar.state);
        // A second has already passed since the death, so this runs well past the delay.
        field.Seconds(destruct.destroy_delay);
        Assert.True(boar.IsDestroyed);
    }

    /// <summary>
    /// Used on differences as well as on positions, so that lengths are taken along the ground
    /// only.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
