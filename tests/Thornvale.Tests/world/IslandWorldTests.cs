/*
 * Plays the island's objects through their life: felling, harvesting, picking up, dropping,
 * spoiling, breaking open and being pointed at, with saves and loads in between. The tests act
 * through the character or the object's components, step the host until the effect is due, and
 * then compare three places that must agree: the player's record, the scene objects and the UI.
 * Save followed by Reload shows what persists, while Reload alone shows what is rolled back. The
 * last tests check the setup of the placed objects and their outlines.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The island's objects as a player meets them: felled, harvested, picked up, saved and loaded again.</summary>
public class IslandWorldTests : IDisposable
{
    /// <summary>
    /// Reload replaces the scene inside this same world, so objects fetched before it are stale and
    /// have to be looked up again by id.
    /// </summary>
    private readonly IslandWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Returns a list of its own, so loot collected before a reload can still be compared with what
    /// comes back. Records of other scenes are left out.
    /// </summary>
    private List<DroppedItemData> DroppedHere() => world.Record.dropped_items.Values.Where(d => d.scene == "Island").ToList();

    [Fact]
    public void A_felled_tree_drops_its_loot_and_after_a_save_and_a_load_is_gone_while_its_loot_lies_where_it_fell()
    {
        var tree = world.Placed("Tree 001");
        string id = tree.SceneId!;
        world.StandBy(tree);
        var destruct = tree.GetComponent<Destructible>()!;
        // The tool is required as a group and not as a single item, so anything in the axe group
        // would do.
        Assert.Same(world.Group("axe"), destruct.required_item);
        var ground = tree.Transform.Position;

        int hits = 0;
        // Counts the blows through the event, so the hit count and the remaining hit points are
        // checked separately.
        destruct.onDamaged += () => hits++;
        Assert.False(world.Character.CanAttack(destruct)); // not with bare hands
        world.Record.EquipItem(0, "axe", 60f);
        world.Character.Attack(destruct);
        world.Host.WaitUntil(destruct.IsDead, 1500, "the tree to come down");
        Assert.Equal((5, 0), (hits, destruct.hp)); // 40 hit points, an axe's 8 a hit, no armour
        Assert.Equal(Destructible.LootTip, world.TipText);
        Assert.True(world.Record.IsObjectRemoved(id));
        // The colliders go off at the moment of death, while the tree itself is still there and
        // falling, so it no longer blocks the way.
        Assert.All(tree.GetComponentsInChildren<Collider>(includeInactive: true), c => Assert.False(c.Enabled));

        // It falls over before it goes.
        world.Host.StepSeconds(1.4f);
        Assert.False(tree.IsDestroyed);
        // A dot product below 0.2 means that the trunk leans more than about 78 degrees from
        // upright.
        Assert.True(Vector3.Dot(tree.Transform.Up, Vector3.UnitY) < 0.2f, $"still standing: up is {tree.Transform.Up}");
        // Together with the wait above that makes 2.9 s, by which time the fallen tree must be
        // gone.
        world.Host.StepSeconds(1.5f);
        Assert.True(tree.IsDestroyed);

        var loot = DroppedHere();
        // Three pieces of wood are certain; a sapling may or may not come with them, so the total
        // is not checked.
        Assert.Equal(3, loot.Count(d => d.item_id == "wood"));
        Assert.All(loot, d => Assert.Contains(d.item_id, new[] { "wood", "sapling" }));
        foreach (var d in loot)
        {
            float away = Vector2.Distance(new Vector2(d.pos.x, d.pos.z), new Vector2(ground.X, ground.Z));
            // Loot lands between half a unit and one unit from the trunk, measured on the ground
            // plane; the extra 0.01 at both ends absorbs rounding.
            Assert.InRange(away, 0.49f, 1.01f);
            var terrain = world.Scene.FindComponent<TerrainGenerator>()!;
            Assert.True(MathF.Abs(d.pos.y - terrain.GroundHeight(d.pos.x, d.pos.z)) < 0.05f, $"{d.item_id} is not on the ground");
            // The record and the visible item must agree exactly, because a load rebuilds the item
            // from the record's position.
            Assert.Equal(d.pos, (Vector3Data)world.ItemByUID(d.uid)!.Transform.Position);
        }

        world.Save();
        world.Reload();
        Assert.Null(world.ById(id));
        // The id must also be missing from the id registry, not just from the scene's roots.
        Assert.Null(UniqueID.GetByID(id));
        foreach (var d in loot)
        {
            var item = world.ItemByUID(d.uid);
            Assert.NotNull(item);
            Assert.Equal(d.item_id, item!.data!.id);
            Assert.Equal(d.pos, (Vector3Data)item.Transform.Position);
            // Restored loot hangs under the spawn holder and is not a root of the scene, which is
            // why it is found through the item list and not through ById.
            Assert.Equal(TheGame.SpawnHolderName, item.Object.Parent!.Name);
        }
        // Another tree stands as it did.
        Assert.NotNull(world.ById(world.Placed("Tree 002").SceneId!));
    }

    [Fact]
    public void A_harvested_bush_is_bare_and_bears_again_after_its_hours_and_its_count_survives_a_load()
    {
        var bush = world.Placed("BerryBush 001");
        world.StandBy(bush);
        var provider = bush.GetComponent<ItemProvider>()!;
        var bunches = provider.item_models;
        Assert.Equal(3, provider.GetNbItem());
        Assert.All(bunches, b => Assert.True(b!.ActiveSelf));
        // The bunches are children of the bush itself, so hiding one leaves the bush standing.
        Assert.All(bunches, b => Assert.Same(bush, b!.Parent));

        for (int i = 0; i < 3; i++)
        {
            // One use takes one bunch, and the 0.6 s lets the picking finish before the next use
            // begins.
            bush.GetComponent<Selectable>()!.Use(world.Character, bush.Transform.Position);
            world.Host.StepSeconds(0.6f);
        }
        Assert.Equal(3, world.Record.CountItemType("berry"));
        Assert.False(provider.HasItem());
        Assert.All(bunches, b => Assert.False(b!.ActiveSelf));
        // The remaining count is kept in the record under the bush's scene id with "_amount"
        // added; this value is what lets it survive a load.
        Assert.Equal(0, world.Record.GetUniqueID(bush.SceneId + "_amount"));

        // A tap on a bare bush gives nothing.
        bush.GetComponent<Selectable>()!.Use(world.Character, bush.Transform.Position);
        world.Host.StepSeconds(0.6f);
        Assert.Equal(3, world.Record.CountItemType("berry"));

        // Eight game hours later one bunch is back: at 200 times the speed an hour lasts 0.75 s.
        TheGame.Get()!.SetGameSpeedMultiplier(200f);
        // 5.8 s is about 7.7 game hours, just short of the eight; the 0.4 s below brings it to
        // about 8.3.
        world.Host.StepSeconds(5.8f);
        Assert.Equal(0, provider.GetNbItem());
        world.Host.StepSeconds(0.4f);
        Assert.Equal(1, provider.GetNbItem());
        // The models fill up from the front, so a count of one shows the first bunch only.
        Assert.Equal([true, false, false], bunches.Select(b => b!.ActiveSelf));

        world.Save();
        world.Reload();
        var again = world.ById(bush.SceneId!)!.GetComponent<ItemProvider>()!;
        Assert.Equal(1, again.GetNbItem());
        Assert.Equal([true, false, false], again.item_models.Select(b => b!.ActiveSelf));
    }

    [Fact]
    public void A_golden_key_raises_the_counter_instead_of_filling_the_inventory_and_both_survive_a_load()
    {
        // Several objects share this name; Placed returns the first root that has a scene id.
        var key = world.Placed("Keygold");
        string id = key.SceneId!;
        world.StandBy(key);
        var counter = TheUI.Get()!.key_count!;

        world.Character.TakeItem(key.GetComponent<Item>()!);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1, Preferences.GetInt("keycount"));
        Assert.Equal("1", counter.Text);
        Assert.Equal("金钥匙", world.TipText);
        // The key must not also take up an inventory cell, or it would be counted twice.
        Assert.Equal(0, world.Record.CountItemType("key_gold"));
        Assert.True(key.IsDestroyed);

        // A second key, taken while the character is busy.
        var second = world.Scene.Roots.First(o => o.Name == "Keygold" && o != key && !o.IsDestroyed);
        world.StandBy(second);
        // Keeps the character busy for 2 s. The count is checked after only 0.5 s, so taking the
        // key must not wait for that action to end.
        world.Character.TriggerAction("", second.Transform.Position, 2f);
        world.Character.TakeItem(second.GetComponent<Item>()!);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(2, Preferences.GetInt("keycount"));

        world.Save();
        world.Reload();
        Assert.Null(world.ById(id));
        Assert.Null(world.ById(second.SceneId!));
        // The counter is stored apart from the inventory, so the load must restore it too, and the
        // new scene's label must show it.
        Assert.Equal(2, Preferences.GetInt("keycount"));
        Assert.Equal("2", TheUI.Get()!.key_count!.Text);
        // Two of the island's six golden keys were taken, and four must still lie there.
        Assert.Equal(4, world.Scene.Roots.Count(o => o.Name == "Keygold" && !o.IsDestroyed));
    }

    [Fact]
    public void Keys_and_sticks_taken_after_the_last_save_come_back_with_a_load()
    {
        // This save is the state that the reload must return to; nothing is saved after it.
        world.Save();
        var stick = world.Placed("Stick 001");
        world.StandBy(stick);
        world.Character.TakeItem(stick.GetComponent<Item>()!);
        world.Host.StepSeconds(0.5f);
        Assert.Equal(1, world.Record.CountItemType("wood"));
        Assert.Equal("木头", world.TipText);
        var key = world.Placed("Keygold");
        // Takes the key directly, without the character walking to it, since only the counter and
        // the key's return matter here.
        key.GetComponent<Item>()!.TakeKey();
        Assert.Equal(1, Preferences.GetInt("keycount"));

        world.Reload();
        Assert.NotNull(world.ById(stick.SceneId!));
        Assert.NotNull(world.ById(key.SceneId!));
        Assert.Equal(0, world.Record.CountItemType("wood"));
        // The counter has to fall back together with the key's return. If it stayed at 1, taking a
        // key and loading again would raise the count each time.
        Assert.Equal(0, Preferences.GetInt("keycount"));
    }

    [Fact]
    public void A_dropped_stack_survives_a_save_and_a_load_with_its_wear_and_is_taken_with_it()
    {
        var start = world.Character.Transform.Position;
        var berry = ItemData.Get("berry")!;
        // Makes a stack of 4 berries with a durability of 20, half a unit beside the character.
        var dropped = Item.Create(world.Scene, berry, start + new Vector3(0.5f, 0f, 0f), 4, 20f)!;
        string uid = dropped.GetUID();
        Assert.True(dropped.was_dropped);
        // The new item is registered under its id at once, before any frame has run.
        Assert.Same(dropped.unique_id, UniqueID.dict_id[uid]);
        // Records of another scene, and of an item the catalog no longer has, stay in the record and bring nothing back.
        var elsewhere = world.Record.AddDroppedItem("wood", "Cave", start, 2, 0f);
        var stale = world.Record.AddDroppedItem("no_longer_made", "Island", start, 1, 0f);
        world.Host.Step(10);

        world.Save();
        world.Reload();
        Assert.Null(world.ItemByUID(elsewhere.uid));
        Assert.Null(world.ItemByUID(stale.uid));
        // Failing to bring an item back must not delete its record: the one in the cave belongs to
        // another scene, and the other names an item that cannot be found in the catalog.
        Assert.NotNull(world.Record.GetDroppedItem(elsewhere.uid));
        Assert.NotNull(world.Record.GetDroppedItem(stale.uid));
        var back = world.ItemByUID(uid)!;
        Assert.NotNull(back);
        Assert.Equal((4, "berry"), (back.quantity, back.data!.id));
        Assert.True(Vector3.Distance(start + new Vector3(0.5f, 0f, 0f), back.Transform.Position) < 1e-3f);
        // Has to be read before the stack is taken, because taking it removes the record, as
        // checked below.
        float worn = world.Record.GetDroppedItem(uid)!.durability;
        Assert.InRange(worn, 19.9f, 20f); // berries go on spoiling where they lie

        back.TakeItem();
        var cell = world.Record.GetItemSlot(world.Record.GetFirstItemSlot("berry", 20))!;
        Assert.Equal(4, cell.quantity);
        // Exact equality: the wear moves into the inventory cell unchanged and does not start
        // afresh at 20.
        Assert.Equal(worn, cell.durability);
        Assert.Null(world.Record.GetDroppedItem(uid));
        // The record is gone straight after the taking, but the object is only expected to
        // disappear once a frame has run.
        world.Host.Step();
        Assert.Null(world.ItemByUID(uid));

        // A second round makes sure that the taken stack does not come back from the file.
        world.Save();
        world.Reload();
        Assert.Null(world.ItemByUID(uid));
    }

    [Fact]
    public void A_spoiled_stack_on_the_ground_leaves_its_empty_container()
    {
        var tea = ItemData.Get("herbal_tea")!;
        Assert.Equal("bottle", tea.container_data!.id);
        var spot = world.Character.Transform.Position + new Vector3(0.6f, 0f, 0.3f);
        var item = Item.Create(world.Scene, tea, spot, 2, 20f)!;
        // A drink does not spoil of itself; a record run out (by hand here) is used up all the same.
        world.Record.GetDroppedItem(item.GetUID())!.durability = 0f;
        // Calls the spoiling step directly, so the test does not depend on when the game would get
        // round to it.
        new SceneWear().SpoilItem(item.GetUID());
        world.Host.Step();

        Assert.True(item.IsDestroyed);
        // Single also shows that the tea's own record is gone. Two teas leave one stack of two
        // bottles, at the same spot.
        var left = DroppedHere().Single();
        Assert.Equal(("bottle", 2), (left.item_id, left.quantity));
        Assert.Equal((Vector3Data)spot, left.pos);
        Assert.NotNull(world.ItemByUID(left.uid));
    }

    [Fact]
    public void A_supply_crate_offers_its_video_and_breaks_open_with_its_loot_once_the_video_was_watched()
    {
        var crate = world.Placed("SupplyCrate 001");
        var select = crate.GetComponent<Selectable>()!;
        Assert.True(select.is_adreward);
        // Three units away, farther than StandBy would put it, so the interaction starts from a
        // distance.
        world.Character.Teleport(crate.Transform.Position + new Vector3(3f, 0.5f, 0f));
        world.Host.Step(30);
        world.Character.InteractWith(select);
        var panel = TheUI.Get()!.body_reward_ui!;
        world.Host.WaitUntil(panel.IsVisible, 300, "the video offer");
        world.Host.Step(50);
        // The 50 frames spent with the offer open must neither damage the crate nor drop anything;
        // only the watched video may do that.
        Assert.False(crate.GetComponent<Destructible>()!.IsDead()); // standing there opens nothing
        Assert.Empty(DroppedHere());

        // Presses the real button by its path in the UI, so renaming a part of that panel breaks
        // this test.
        TheUI.Get()!.Object.Find("RewardPanel/Card/Watch")!.GetComponent<UiButton>()!.Click();
        world.Host.StepSeconds(2f);
        Assert.False(crate.IsDestroyed); // not before the video's end
        world.Host.WaitUntil(() => crate.IsDestroyed, 300, "the crate to break open");

        Assert.Equal(Destructible.LootTip, world.TipText);
        // The crate counts as removed in the record, as a felled tree does, so a load will not
        // place it again.
        Assert.True(world.Record.IsObjectRemoved(crate.SceneId!));
        var loot = DroppedHere().Select(d => d.item_id).ToList();
        Assert.Contains("torch", loot);
        Assert.Equal(2, loot.Count(id => id == "fiber"));
        Assert.True(RewardedAdsScript.Get()!.FnishiRewardAd());
        world.Host.Step(30);
        Assert.False(panel.IsVisible());
    }

    [Fact]
    public void Every_placed_object_of_the_island_carries_what_it_needs_to_be_used()
    {
        // Only objects with a scene id are checked; things spawned during play are left out.
        var roots = world.Scene.Roots.Where(o => o.SceneId != null).ToList();
        // Matches by the start of the name, so "Tree" covers "Tree 001" and the rest. The check
        // for an empty list matters: without it, a renamed kind would pass without a single object
        // being looked at.
        void All(string kind, Action<SceneObject> check)
        {
            var found = roots.Where(o => o.Name.StartsWith(kind, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(found);
            foreach (var o in found)
            {
                Assert.True(o.GetComponent<Selectable>() != null, $"{o.Name} has no selectable");
                // State is saved under this id, so the selectable must report the one that the
                // object keeps across loads.
                Assert.Equal(o.SceneId, o.GetComponent<Selectable>()!.GetUID());
                check(o);
            }
        }
        // Checks a tree or a rock: the tool group it needs, exactly three loots of one kind, and
        // that a plain use attacks it. The sapling that a felled tree may drop is not in this
        // list.
        void Felled(SceneObject o, string tool, string loot)
        {
            var d = o.GetComponent<Destructible>()!;
            Assert.Same(world.Group(tool), d.required_item);
            Assert.Equal([loot, loot, loot], d.loots.Select(l => l.id));
            Assert.True(d.attack_by_default);
            Assert.Same(d, o.GetComponent<Selectable>()!.GetDestructible());
        }
        All("Tree", o => Felled(o, "axe", "wood"));
        All("Rock", o => Felled(o, "pickaxe", "stone"));
        All("BerryBush", o => Assert.Equal("berry", o.GetComponent<ItemProvider>()!.item!.id));
        All("WildCarrot", o => Assert.Equal("carrot", o.GetComponent<ItemProvider>()!.item!.id));
        All("Stick", o => Assert.Equal("wood", o.GetComponent<Item>()!.data!.id));
        All("Stone", o => Assert.Equal("stone", o.GetComponent<Item>()!.data!.id));
        All("Note", o => Assert.Equal("note", o.GetComponent<Item>()!.data!.id));
        All("Keygold", o => Assert.Equal("key_gold", o.GetComponent<Item>()!.data!.id));
        All("SupplyCrate", o => Assert.NotEmpty(o.GetComponent<Destructible>()!.loots));
        // Waters are found by tag and not by name, so a new one is checked as soon as it carries
        // the tag.
        foreach (var water in world.Scene.FindAllWithTag("water"))
        {
            var select = water.GetComponent<Selectable>()!;
            Assert.True(select.surface);
            Assert.True(select.HasGroup(world.Group("water")));
            // The lake holds the fish; the ponds refill the watering can.
            Assert.Equal(water.Name == "Lake" ? "raw_fish" : "watering_can", water.GetComponent<ItemProvider>()!.item!.id);
            // Fishing is offered at the lake and nowhere else, while drinking is offered exactly
            // once at every water.
            Assert.Equal(water.Name == "Lake", select.actions.OfType<ActionFish>().Any());
            Assert.Single(select.actions.OfType<ActionDrinkPond>());
            Assert.Equal(water.SceneId, select.GetUID());
        }
    }

    // The parts of an object a player sees, and their outline copies.
    private static List<MeshRenderer> Parts(Selectable s) =>
        s.Object.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name != Selectable.OutlineName && r.Object.ActiveInHierarchy).ToList();

    /// <summary>
    /// A copy is told apart from a visible part only by its object's name, so both helpers rely on
    /// Selectable.OutlineName.
    /// </summary>
    private static List<MeshRenderer> Copies(Selectable s) =>
        s.Object.GetComponentsInChildren<MeshRenderer>().Where(r => r.Object.Name == Selectable.OutlineName).ToList();

    [Theory]
    [InlineData("Tree 0")]
    [InlineData("Rock 0")]
    [InlineData("BerryBush 0")]
    [InlineData("Stick 0")]
    [InlineData("DigSpot 0")]
    [InlineData("OldCamp Campfire")]
    public void Pointing_at_an_island_object_outlines_every_part_of_it_until_the_pointer_leaves(string name)
    {
        // The names are beginnings too: "Tree 0" picks the first tree whose number starts with 0.
        var target = world.Scene.Roots.First(o => o.Name.StartsWith(name, StringComparison.Ordinal) && o.SceneId != null);
        world.StandBy(target);
        var select = target.GetComponent<Selectable>()!;
        var parts = Parts(select);
        var copies = Copies(select);
        Assert.NotEmpty(parts);
        // The lists are compared in order, so there must be one copy for each visible part, with
        // the same mesh and in the same sequence.
        Assert.Equal(parts.Select(p => p.Mesh), copies.Select(c => c.Mesh)); // the faceted rock's own mesh too
        Assert.All(copies, c => Assert.False(c.Enabled)); // nothing drawn while not pointed at

        // Aims at the average of the parts' centres: two parts centred at heights 1 and 3 would
        // give 2. StandBy has already moved the camera there, so the point can be projected onto
        // the screen.
        var centre = parts.Select(p => p.WorldBounds.Center).Aggregate(Vector3.Add) / parts.Count;
        var seen = Camera.FindMain(world.Scene)!.WorldToScreenPoint(centre);
        world.Host.Input.Pointer = new Vector2(seen.X, seen.Y);
        world.Host.Step(2);
        Assert.True(select.IsHovered(), $"the pointer at {centre} is not over {target.Name}");
        // An outline needs both: the renderer switched on and the object on the outline layer.
        Assert.All(copies, c => Assert.True(c.Enabled && c.Object.Layer == Layers.Outline));
        // No other object lights up with it.
        Assert.DoesNotContain(Selectable.GetAllActive().ToList(), s => s != select && s.Scene == world.Scene && s.outline is { Layer: Layers.Outline });

        // Moves the pointer to a corner of the screen, away from the object, and gives the hover
        // state two frames to follow.
        world.Host.Input.Pointer = new Vector2(5, 5);
        world.Host.Step(2);
        Assert.False(select.IsHovered());
        // Both halves must be undone, or the copy would stay on the outline layer or go on being
        // drawn over the object.
        Assert.All(copies, c => Assert.True(!c.Enabled && c.Object.Layer == Layers.Default));
    }
}
