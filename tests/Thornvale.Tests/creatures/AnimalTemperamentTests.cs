/*
 * Checks how shipped animals react to the player coming near and to damage, by watching their
 * state, target, timers and events. Each test starts a fresh CreatureField with the player at the
 * origin, then moves the player by teleport or calls TakeDamage directly, and steps the host to
 * let the reaction play out. A hit changes the state within the call itself, so some checks follow
 * it without a step between. Timings are mostly read from the animal's own fields, so the tests
 * follow the shipped values.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The shipped animals meeting the player and being hit, each by its temperament.</summary>
public class AnimalTemperamentTests
{
    /// <summary>The states the animal went through, each once in the order first seen.</summary>
    private static List<AnimalState> Watch(CreatureField field, Animal animal, float seconds)
    {
        // The list opens with the state on entry, before any step. Later only the last entry is
        // compared, so a state that is come back to is listed again: Wander, Alerted, Wander gives
        // three entries.
        var seen = new List<AnimalState> { animal.state };
        for (int i = 0; i < (int)(seconds / 0.02f); i++)
        {
            field.Host.Step();
            if (seen[^1] != animal.state) seen.Add(animal.state);
        }
        return seen;
    }

    /// <summary>
    /// The expected states are the beginning of what Watch returns. Rows with a hit start at Escape
    /// or Follow, not Wander, because the hit lands before Watch takes its first entry.
    /// </summary>
    [Theory]
    // Seen: the player walks up to three units in front of it.
    [InlineData("Rabbit", false, new[] { AnimalState.Wander, AnimalState.Alerted, AnimalState.Escape })]
    [InlineData("Deer", false, new[] { AnimalState.Wander })]
    [InlineData("Boar", false, new[] { AnimalState.Wander })]
    [InlineData("Wolf", false, new[] { AnimalState.Wander, AnimalState.Alerted, AnimalState.Follow })]
    // Hit from afar, the player out of sight.
    [InlineData("Rabbit", true, new[] { AnimalState.Escape })]
    [InlineData("Deer", true, new[] { AnimalState.Escape })]
    [InlineData("Boar", true, new[] { AnimalState.Follow })]
    [InlineData("Wolf", true, new[] { AnimalState.Follow })]
    public void Each_temperament_meets_the_player_and_a_hit_in_its_own_way(string template, bool hit, AnimalState[] states)
    {
        using var field = CreatureField.Start();
        // Turned to face -z, the animal looks towards the player 14 units away, and the second
        // that follows must leave it wandering.
        var animal = field.Animal(template, new Vector3(0f, 0f, 14f), yaw: 180f);
        field.Seconds(1f);
        Assert.Equal(AnimalState.Wander, animal.state);
        if (hit)
        {
            animal.destruct!.TakeDamage(1);
            // TakeDamage is given no attacker, yet the animal must have taken the player as its
            // target by the time the call returns.
            Assert.Same(field.Player, animal.target);
        }
        else field.PlayerAt(animal.Transform.Position + Vector3.Normalize(Flat(animal.Transform.Forward)) * 3f);
        var seen = Watch(field, animal, 1.2f);
        Assert.Equal(states, seen.Take(states.Length));
        // One further state is allowed, since the next may begin before the 1.2 seconds are over;
        // more than that fails with the whole list shown.
        Assert.True(seen.Count <= states.Length + 1, string.Join(", ", seen));
    }

    [Fact]
    public void An_animal_of_no_temperament_never_moves_from_where_it_was_made_seen_or_hit()
    {
        using var field = CreatureField.Start();
        // Spawned directly, because CreatureField.Animal would step once before the temperament
        // could be taken away.
        var animal = field.Spawn("Boar", new Vector3(0f, 0f, 6f)).GetComponent<Animal>()!;
        animal.behavior = AnimalBehavior.None;
        field.Host.Step();
        // Read after the first step, so settling on the ground does not count as moving.
        var home = animal.Transform.Position;
        field.PlayerAt(home + new Vector3(1.5f, 0f, 0f));
        animal.destruct!.TakeDamage(1);
        field.Seconds(6f);
        Assert.Equal(AnimalState.Wander, animal.state);
        Assert.True(Vector3.Distance(home, animal.Transform.Position) < 0.05f, $"moved to {animal.Transform.Position}");
    }

    /// <summary>
    /// The player stands still three units away, so any gain in distance is the rabbit's own doing.
    /// It must gain more than 1.5 units in 0.6 seconds, and calm down only beyond its detection
    /// range.
    /// </summary>
    [Fact]
    public void A_rabbit_runs_from_the_player_until_it_is_out_of_reach_and_then_wanders_again()
    {
        using var field = CreatureField.Start();
        var rabbit = field.Animal("Rabbit", new Vector3(0f, 0f, 10f));
        field.PlayerAt(new Vector3(0f, 0f, 7f));
        field.Within(1f, () => rabbit.state == AnimalState.Escape, "the rabbit to run");
        float before = Vector3.Distance(rabbit.Transform.Position, field.Player.Transform.Position);
        field.Seconds(0.6f);
        Assert.True(rabbit.IsRunning(), "not running");
        Assert.True(Vector3.Distance(rabbit.Transform.Position, field.Player.Transform.Position) > before + 1.5f, "not getting away");
        field.Within(6f, () => rabbit.state == AnimalState.Wander, "the rabbit to calm down");
        Assert.True(Vector3.Distance(rabbit.Transform.Position, field.Player.Transform.Position) > rabbit.detect_range);
    }

    [Fact]
    public void A_hit_on_a_fleeing_or_chasing_animal_changes_neither_its_state_nor_its_target()
    {
        using var field = CreatureField.Start();
        var deer = field.Animal("Deer", new Vector3(-4f, 0f, 8f));
        var boar = field.Animal("Boar", new Vector3(4f, 0f, 8f));
        deer.destruct!.TakeDamage(1);
        boar.destruct!.TakeDamage(1);
        // Half a second lets the state timers run on from the first hit, so a timer set back by
        // the second hit would show.
        field.Seconds(0.5f);
        int hits = 0;
        // Subscribed after the first hit, so the count covers the second one alone.
        boar.onDamaged += () => hits++;
        foreach (var animal in new[] { deer, boar })
        {
            // No step is taken between this snapshot and the comparison, so a difference could
            // come from nothing but the hit.
            var (state, target, timer) = (animal.state, animal.target, animal.state_timer);
            animal.destruct!.TakeDamage(1);
            Assert.Equal((state, target, timer), (animal.state, animal.target, animal.state_timer));
        }
        // The hit is still announced, though it changes nothing in the boar's behaviour.
        Assert.Equal(1, hits);
    }

    /// <summary>
    /// Follows one boar through two whole bites. Most phases are checked just before and just after
    /// their time, so both an early and a late change fail.
    /// </summary>
    [Fact]
    public void A_boar_bites_at_its_timing_and_a_bite_the_player_stepped_out_of_misses_but_is_heard()
    {
        using var field = CreatureField.Start();
        // At 1.1 units the boar is already close enough to bite, so it is the cooldown and not the
        // way there that holds back the first bite.
        var boar = field.Animal("Boar", new Vector3(0f, 0f, 1.1f), yaw: 180f);
        var start = field.Health;
        int bites = 0;
        boar.onAttack += () => bites++;
        boar.destruct!.TakeDamage(1);
        Assert.Equal(AnimalState.Follow, boar.state);

        // It chases for its cooldown before the first bite.
        field.Seconds(boar.attack_cooldown - 0.1f);
        Assert.Equal((AnimalState.Follow, 0), (boar.state, bites));
        field.Within(0.3f, () => boar.state == AnimalState.Attack, "the first bite");
        // The attack event comes with the change of state, ahead of the damage, which waits for
        // the wind-up.
        Assert.Equal(1, bites);

        // The hit lands at the wind-up, once.
        field.Seconds(boar.attack_windup - 0.1f);
        Assert.Equal(start, field.Health, 0.1f);
        // Together with the wait before, this ends 0.05 seconds past the wind-up, so the damage is
        // pinned to a narrow window.
        field.Seconds(0.15f);
        Assert.Equal(start - boar.attack_damage, field.Health, 0.1f);
        var channel = TheAudio.Get()!.channels_sfx[Animal.SoundChannel];
        Assert.Equal(("bite", true), (channel.Clip!.Name, channel.IsPlaying));
        field.Within(boar.attack_duration, () => boar.state == AnimalState.Follow, "the bite to end");
        // Checked again at the end of the bite: one bite takes health once only.
        Assert.Equal(start - boar.attack_damage, field.Health, 0.1f);

        // The next bite needs another cooldown; this time the player steps away during the wind-up.
        field.Seconds(boar.attack_cooldown - 0.1f);
        Assert.Equal(1, bites);
        field.Within(0.3f, () => boar.state == AnimalState.Attack, "the second bite");
        // Silences what may be left of the first bite, so the sound found at the end must belong
        // to the second.
        channel.Stop();
        field.PlayerAt(boar.Transform.Position + new Vector3(0f, 0f, -3f));
        field.Seconds(boar.attack_windup + 0.1f);
        Assert.Equal(start - boar.attack_damage, field.Health, 0.1f);
        Assert.True(channel.IsPlaying, "the missed bite was not heard");
    }

    [Fact]
    public void A_chaser_drawn_too_far_from_home_gives_up_even_with_the_player_close()
    {
        using var field = CreatureField.Start();
        var boar = field.Animal("Boar", new Vector3(0f, 0f, 12f));
        field.PlayerAt(new Vector3(0f, 0f, 13.5f));
        boar.destruct!.TakeDamage(1);
        // The player keeps just ahead of the boar, leading it away from home.
        for (int i = 0; i < 500 && boar.state != AnimalState.Wander; i++)
        {
            // Worked out anew from the boar at each step, the gap stays at about 1.6 units. Losing
            // sight of a distant player therefore cannot be what ends the chase.
            var away = boar.Transform.Position + new Vector3(0f, 0f, -1.6f);
            field.PlayerAt(away);
            field.Host.Step();
        }
        Assert.Equal(AnimalState.Wander, boar.state);
        // Both distances are held against the detection range: home lies beyond it while the
        // player is still within it.
        Assert.True(Vector3.Distance(boar.start_pos, boar.Transform.Position) > boar.detect_range);
        Assert.True(Vector3.Distance(field.Player.Transform.Position, boar.Transform.Position) < boar.detect_range);
    }

    /// <summary>
    /// Takes the height out of the facing, so the player is put exactly three units ahead at the
    /// animal's own height.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
