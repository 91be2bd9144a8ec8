/*
 * Covers how a destructible object takes hits, dies, drops its loot and leaves the scene. Rocks
 * are made in code and added to a bare world, which is stepped once before they are hit so that
 * they have started. The tests then read hit points, the order of events, and the removed and
 * dropped entries in the player data. Part of a death happens within the killing call and the rest
 * in later frames, so it matters where a test steps the world.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class DestructibleTests
{
    /// <summary>A loot item whose world model is made in code.</summary>
    private static ItemData Pebble()
    {
        // The model never joins the scene itself; it serves as the template from which the dropped
        // items are made.
        var model = new SceneObject("Pebble");
        model.AddComponent<UniqueID>();
        model.AddComponent<Item>();
        model.AddComponent<Selectable>();
        // The durability of 5 is what each drop's record is expected to hold later.
        return new ItemData { id = "pebble", title = "卵石", durability = 5f, item_template = new Template("Item_pebble", model) };
    }

    /// <summary>A rock with a collider and an id, its components in place before it joins the scene.</summary>
    private static Destructible Rock(Scene scene, string uid, Vector3 pos, Action<Destructible>? setup = null)
    {
        var obj = new SceneObject("Rock");
        obj.AddComponent(new UniqueID { unique_id = uid });
        var destruct = obj.AddComponent<Destructible>();
        // The setup runs before the collider and the selectable are added, so it can set fields of
        // the destructible but cannot find those two.
        setup?.Invoke(destruct);
        obj.AddComponent(new SphereCollider { Radius = 0.4f });
        obj.AddComponent<Selectable>();
        obj.Transform.Position = pos;
        scene.Add(obj);
        return destruct;
    }

    /// <summary>
    /// The loss is the larger of 1 and damage less armour: 30 with armour 1 hit for 6 loses 5 and
    /// keeps 25, while 10 with armour 5 hit for 2 loses 1 and keeps 9. The remainder is not held at
    /// zero, so 0 hit for 5 ends at -5.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 8, 92, false)]
    [InlineData(30, 1, 6, 25, false)]
    [InlineData(10, 3, 3, 9, false)] // damage equal to the armour still takes a point
    [InlineData(10, 5, 2, 9, false)]
    [InlineData(10, 0, 0, 9, false)]
    [InlineData(6, 1, 6, 1, false)]
    [InlineData(5, 1, 6, 0, true)]
    [InlineData(1, 9, 1, 0, true)] // one point left dies on any hit
    [InlineData(0, 0, 5, -5, true)] // an authored 0 dies on the next hit, not before
    public void A_hit_takes_its_damage_less_the_armour_and_at_least_one_point(int hp, int armor, int damage, int left, bool dies)
    {
        using var world = UiWorld.Start();
        var rock = Rock(world.Scene, "rock_a", Vector3.Zero, d => { d.hp = hp; d.armor = armor; });
        // The step comes before the check so that even a rock with 0 points has lived through a
        // frame without dying.
        world.Host.Step();
        Assert.False(rock.IsDead());

        rock.TakeDamage(damage);
        Assert.Equal((left, dies), (rock.hp, rock.IsDead()));
    }

    [Fact]
    public void A_killing_hit_raises_damaged_then_death_once_stops_the_colliders_records_the_removal_and_goes_after_its_delay()
    {
        using var world = UiWorld.Start();
        var rock = Rock(world.Scene, "rock_b", Vector3.Zero, d => { d.hp = 10; d.destroy_delay = 1f; });
        var events = new List<string>();
        rock.onDamaged += () => events.Add("damaged");
        rock.onDeath += () => events.Add("death");
        bool destroyRaised = false;
        rock.GetSelectable()!.onDestroy += () => destroyRaised = true;
        world.Host.Step();

        // Of the 10 points 4 go first and leave 6, then 40 kill it. The third hit and the Kill
        // find it dead and add no event, which leaves two damaged and one death.
        rock.TakeDamage(4);
        rock.TakeDamage(40);
        rock.TakeDamage(40); // a second hit in the same frame finds it dead
        rock.Kill();
        Assert.Equal(["damaged", "damaged", "death"], events);
        // No step has been taken since the hits, so the record, the disabled collider and the
        // selectable's event must all come within the killing call itself.
        Assert.True(world.Data.IsObjectRemoved("rock_b"));
        Assert.False(rock.GetComponent<SphereCollider>()!.Enabled);
        Assert.True(destroyRaised);

        // The delay is one second: after 0.9 the object is still there, and after 1.1 it is gone.
        world.Host.StepSeconds(0.9f);
        Assert.False(rock.Object.IsDestroyed);
        world.Host.StepSeconds(0.2f);
        Assert.True(rock.Object.IsDestroyed);
    }

    /// <summary>
    /// Chances of 0 and 1 take the luck out of the random loot, so the number of drops is the fixed
    /// count plus the chance: 2 and 1 give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "什么都没有。。。", 0)]
    [InlineData(0, 1f, "有收获！！", 1)]
    [InlineData(1, 0f, "有收获！！", 1)]
    [InlineData(2, 1f, "有收获！！", 3)]
    public void Death_drops_every_fixed_loot_and_the_random_loot_that_draws_and_says_whether_anything_came(int fixedCount, float chance, string tip, int drops)
    {
        using var world = UiWorld.Start();
        var pebble = Pebble();
        // A centre at height 2 tells a loot that keeps the height of the rock from one that is put
        // at zero.
        var centre = new Vector3(10f, 2f, -4f);
        var rock = Rock(world.Scene, "rock_c", centre, d =>
        {
            d.loots = Enumerable.Repeat<CraftData>(pebble, fixedCount).ToArray();
            d.loots_random = [new RandomLoot { item = pebble, probability = chance }];
        });
        world.Host.Step();

        rock.Kill();
        Assert.Equal(tip, world.Get<UiText>("Gameplay/TextTip/Text").Text);
        var dropped = world.Data.dropped_items.Values.ToList();
        Assert.Equal(drops, dropped.Count);
        foreach (var d in dropped)
        {
            Assert.Equal(("pebble", 1, 5f, "Test"), (d.item_id, d.quantity, d.durability, d.scene));
            float away = Vector2.Distance(new Vector2(d.pos.x, d.pos.z), new Vector2(centre.X, centre.Z));
            // Loot lands in a ring between 0.5 and 1 from the centre, measured on the ground
            // plane; the small margin allows for rounding.
            Assert.InRange(away, 0.5f - 1e-4f, 1f + 1e-4f);
            Assert.Equal(centre.Y, d.pos.y); // no floor here: the loot lies at the height of the origin
            // Each record must have exactly one item in the scene under its id, at the recorded
            // position.
            var item = Item.GetAll().Single(i => i.Scene == world.Scene && i.GetUID() == d.uid);
            Assert.True(item.was_dropped);
            Assert.Equal(d.pos, (Vector3Data)item.Transform.Position);
        }
    }

    [Fact]
    public void A_built_object_is_not_remembered_as_removed_and_a_removed_scene_object_is_gone_before_its_first_frame()
    {
        // The removal is in the player data before the rock exists, as it would be after loading a
        // save.
        using var world = UiWorld.Start(prepare: () =>
        {
            PlayerData.NewGame();
            PlayerData.Get()!.RemoveObject("rock_gone");
        });
        var built = Rock(world.Scene, "fence_1", Vector3.Zero, d => d.was_built = true);
        var gone = Rock(world.Scene, "rock_gone", Vector3.One);
        world.Host.Step();

        Assert.True(gone.Object.IsDestroyed);
        Assert.Null(Selectable.GetByUID("rock_gone"));
        // The removed rock stood exactly at this point and would be the nearest if it were still
        // listed.
        Assert.NotSame(gone, Destructible.GetNearestDestructible(Vector3.One, 5f));
        built.Kill();
        Assert.False(world.Data.IsObjectRemoved("fence_1"));
    }

    [Fact]
    public void A_delayed_kill_comes_after_its_delay_and_a_hit_shakes_the_object_back_near_its_place()
    {
        using var world = UiWorld.Start();
        var rock = Rock(world.Scene, "rock_d", new Vector3(2f, 0f, 2f));
        world.Host.Step();

        // The shaking is caught after 0.1 seconds and must have ended by 0.8, with the rock back
        // within 0.01 of its place.
        rock.TakeDamage(1);
        world.Host.StepSeconds(0.1f);
        Assert.NotEqual(new Vector3(2f, 0f, 2f), rock.Transform.Position);
        world.Host.StepSeconds(0.7f);
        Assert.False(rock.is_shaking);
        Assert.True(Vector3.Distance(new Vector3(2f, 0f, 2f), rock.Transform.Position) < 0.01f);

        // The kill is due at 0.5 seconds, so it is checked on both sides, at 0.4 and at 0.6.
        rock.KillIn(0.5f);
        world.Host.StepSeconds(0.4f);
        Assert.False(rock.IsDead());
        world.Host.StepSeconds(0.2f);
        Assert.True(rock.IsDead());
    }

    [Fact]
    public void The_nearest_attack_target_skips_objects_not_attacked_by_default_and_keeps_the_earlier_of_two_at_one_distance()
    {
        using var world = UiWorld.Start();
        // The crate is the nearest of all at distance 1, so the automatic search returns a rock
        // only if it really skips the crate.
        var crate = Rock(world.Scene, "crate", new Vector3(1f, 0f, 0f), d => d.attack_by_default = false);
        var first = Rock(world.Scene, "rock_e", new Vector3(0f, 0f, 2f));
        // Both rocks are 2 away on opposite sides, so only the order in which they were added can
        // decide between them.
        var second = Rock(world.Scene, "rock_f", new Vector3(0f, 0f, -2f));
        world.Host.Step();

        Assert.Same(first, Destructible.GetNearestAutoAttack(Vector3.Zero, 4f));
        Assert.Same(crate, Destructible.GetNearestDestructible(Vector3.Zero, 4f));
        Assert.Null(Destructible.GetNearestAutoAttack(Vector3.Zero, 2f)); // exactly at range is not found
        first.Kill();
        Assert.Same(first, Destructible.GetNearestAutoAttack(Vector3.Zero, 4f)); // dead, but still there this frame
        // The dead rock leaves the search with the next step, and the second one takes its place.
        world.Host.Step();
        Assert.Same(second, Destructible.GetNearestAutoAttack(Vector3.Zero, 4f));
    }
}
