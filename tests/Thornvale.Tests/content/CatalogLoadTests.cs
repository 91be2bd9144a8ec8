/*
 * Checks how the catalog root fills the static registries from the folders of a content store, and
 * how lookups, duplicate ids and group queries behave afterwards. Each test resets the shared test
 * catalog or loads it anew, adds definitions under folder names, then triggers a load through
 * CreateRoot or TestCatalog and queries the registries. The registries are static, so what one
 * load leaves behind stays visible until the next.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class CatalogLoadTests
{
    /// <summary>
    /// The scene is live before the object is added, so scene.Add is what starts the root and its
    /// loading. configure therefore runs between AddComponent and Add: folder names set after Add
    /// would come too late for the load.
    /// </summary>
    private static TheData CreateRoot(Action<TheData>? configure = null)
    {
        var scene = new Scene("Test", 0, new Runtime(new ScriptedInput()));
        scene.GoLive();
        var obj = new SceneObject("Data");
        var root = obj.AddComponent<TheData>();
        configure?.Invoke(root);
        scene.Add(obj);
        return root;
    }

    [Fact]
    public void Root_loads_the_three_kinds_from_its_default_folders_and_combines_them_in_order()
    {
        var store = TestCatalog.Reset();
        var wood = TestCatalog.Item("wood");
        var stone = TestCatalog.Item("stone");
        var camp = new ConstructionData { id = "camp" };
        var sharedPlant = new PlantData { id = "wood" };
        // Added in the order plant, item, construction, item, so the expected items,
        // constructions, plants can only come from the order in which the root combines its
        // folders.
        store.Add("Plants", sharedPlant);
        store.Add("Items", wood);
        store.Add("Constructions", camp);
        store.Add("Items", stone);
        // No folder of the root has this name, so the lookup of "lost" below must give null.
        store.Add("Elsewhere", TestCatalog.Item("lost"));

        var root = CreateRoot();

        Assert.Same(root, TheData.Get());
        Assert.Same(root.data, GameData.Get());
        Assert.Equal(["Items", "Constructions", "Plants"], new[] { root.items_folder, root.constructions_folder, root.plants_folder });
        Assert.Equal(new CraftData[] { wood, stone, camp, sharedPlant }, CraftData.GetAll());
        Assert.Same(stone, ItemData.Get("stone"));
        Assert.Null(ItemData.Get("lost"));
        Assert.Null(ItemData.Get(null));
        // Ids are matched by case, so "Wood" does not find "wood".
        Assert.Null(ItemData.Get("Wood"));
        Assert.Same(camp, ConstructionData.Get("camp"));
        Assert.Same(sharedPlant, PlantData.Get("wood"));
        // Items come first, so an id shared with a plant finds the item.
        Assert.Same(wood, CraftData.Get("wood"));
        Assert.Same(wood, CraftData.Get("wood")!.GetItem());
        Assert.Null(CraftData.Get("camp")!.GetItem());
        Assert.Same(camp, CraftData.Get("camp")!.GetConstruction());
    }

    [Fact]
    public void Loading_again_rebuilds_every_registry_from_the_named_folders()
    {
        var store = TestCatalog.Reset();
        store.Add("Items", TestCatalog.Item("old"));
        // The first load registers "old", which gives the second load something to drop.
        CreateRoot();
        var fresh = TestCatalog.Item("fresh");
        store.Add("ModItems", fresh);
        store.Add("ModPlants", new PlantData { id = "p" });

        // Only two folder names change. The constructions folder keeps its default and holds
        // nothing here, so the combined list is just "fresh" and "p".
        CreateRoot(r => { r.items_folder = "ModItems"; r.plants_folder = "ModPlants"; });

        Assert.Equal([fresh], ItemData.GetAll());
        Assert.Null(ItemData.Get("old"));
        Assert.Equal(["fresh", "p"], CraftData.GetAll().Select(d => d.id));
    }

    [Fact]
    public void A_second_item_with_a_taken_id_stops_the_index_with_one_error_line()
    {
        var lines = new List<string>();
        // Log.Sink is static, so the finally block puts it back even when an assertion throws;
        // otherwise later tests would log into this list.
        var sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            var first = TestCatalog.Item("wood");
            // The duplicate sits before "stone", which shows that indexing stops there and does
            // not just skip the entry: "stone" has a unique id and still cannot be found.
            TestCatalog.LoadItems(first, TestCatalog.Item("wood"), TestCatalog.Item("stone"));

            Assert.Same(first, ItemData.Get("wood"));
            Assert.Null(ItemData.Get("stone"));
            var error = Assert.Single(lines);
            Assert.StartsWith("ERROR:", error);
            Assert.Contains("\"wood\"", error);
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void Duplicated_construction_ids_find_the_first_in_load_order()
    {
        var store = TestCatalog.Reset();
        var first = new ConstructionData { id = "bed" };
        store.Add("Constructions", first);
        store.Add("Constructions", new ConstructionData { id = "bed" });
        TestCatalog.Load();

        Assert.Same(first, ConstructionData.Get("bed"));
        // Both beds stay in the full list; only the lookup by id settles on the first.
        Assert.Equal(2, ConstructionData.GetAll().Count);
    }

    [Fact]
    public void Group_queries_keep_combined_order_and_craftable_needs_a_positive_quantity()
    {
        var tools = new GroupData { title = "tools" };
        // Same title as tools but a separate object. Groups match by identity, so the query for
        // other finds the bench alone.
        var other = new GroupData { title = "tools" };
        var store = TestCatalog.Reset();
        var axe = new ItemData { id = "axe", groups = [tools], craftable = true };
        // Marked craftable but yields nothing, so it shows up in the group query and not in the
        // craftable one.
        var broken = new ItemData { id = "broken", groups = [tools], craftable = true, craft_quantity = 0 };
        var hidden = new ItemData { id = "hidden", groups = [tools] };
        var bench = new ConstructionData { id = "bench", groups = [other, tools], craftable = true };
        store.Add("Constructions", bench);
        store.Add("Items", axe);
        store.Add("Items", broken);
        store.Add("Items", hidden);
        TestCatalog.Load();

        Assert.Equal(["axe", "broken", "hidden", "bench"], CraftData.GetAllInGroup(tools).Select(d => d.id));
        Assert.Equal(["axe", "bench"], CraftData.GetAllCraftableInGroup(tools).Select(d => d.id));
        Assert.Equal(["bench"], CraftData.GetAllInGroup(other).Select(d => d.id));
        // One shared group is enough: the unknown group in the list does not spoil the match. An
        // empty list matches nothing.
        Assert.True(bench.HasGroup([new GroupData(), tools]));
        Assert.False(bench.HasGroup(Array.Empty<GroupData>()));
    }
}
