/*
 * Loads the shipped definitions into the static catalog and checks that files, ids, references,
 * recipes and item actions agree with each other. Each test starts with LoadShipped, which fills
 * the registries through a live TheData root and returns the store for direct queries. Folders is
 * found on disk, so the file counts and the reference check also cover definition folders added
 * later. Reflection helps the reference check to find the fields that point at other definitions.
 */
using System.Collections;
using System.Reflection;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Loads the real assets folder the way the game does and lints what it finds.</summary>
public class ShippedCatalogTests
{
    /// <summary>Every folder of definitions, so a kind added later is linted too: all folders of JSON files but the object folders.</summary>
    private static readonly string[] Folders = Directory.GetDirectories(AssetPaths.Root)
        .Select(Path.GetFileName)
        .Where(f => f is not ("Scenes" or "Templates") && Directory.EnumerateFiles(Path.Combine(AssetPaths.Root, f!), "*.json").Any())
        .Order(StringComparer.Ordinal)
        .ToArray()!;

    /// <summary>
    /// The store must be current before the object joins the live scene, because that is when the
    /// root reads its folders into the registries.
    /// </summary>
    private static FileContentStore LoadShipped()
    {
        // The game makes its clips and sprites before it reads content, which names them.
        GameAssets.Register();
        var store = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = store;
        var scene = new Scene("Test", 0, new Runtime(new ScriptedInput()));
        scene.GoLive();
        var obj = new SceneObject("Data");
        obj.AddComponent<TheData>();
        scene.Add(obj);
        return store;
    }

    private static int FileCount(string folder) => Directory.GetFiles(Path.Combine(AssetPaths.Root, folder), "*.json").Length;

    [Fact]
    public void Every_definition_file_loads_without_an_error()
    {
        var store = LoadShipped();

        Assert.Empty(store.Errors);
        // The named folders are the least that must exist; further ones are allowed and are
        // counted in the loop below.
        Assert.Superset(new HashSet<string>(["Items", "Constructions", "Plants", "Groups", "Settings", "Actions", "Materials", "Animations"]), Folders.ToHashSet());
        foreach (var folder in Folders)
            Assert.Equal(FileCount(folder), store.LoadAll<object>(folder).Count);
        Assert.Equal(FileCount("Items"), ItemData.GetAll().Count);
        Assert.Equal(FileCount("Constructions"), ConstructionData.GetAll().Count);
        Assert.Equal(FileCount("Plants"), PlantData.GetAll().Count);
        Assert.Single(store.LoadAll<GameData>("Settings"));
        // Sorted by enum value, so file order does not matter, while a missing, extra or repeated
        // attribute fails.
        Assert.Equal([AttributeType.Health, AttributeType.Happiness, AttributeType.Hunger, AttributeType.Thirst],
            store.LoadAll<AttributeData>("Settings").Select(a => a.type).Order());
    }

    [Fact]
    public void Ids_are_unique_and_every_reference_points_at_a_loaded_definition()
    {
        var store = LoadShipped();
        // Compares by reference, so a copy with equal content does not pass for the loaded object.
        var loaded = new HashSet<object>(Folders.SelectMany(f => store.LoadAll<object>(f)), ReferenceEqualityComparer.Instance);

        // Ids must be unique across items, constructions and plants together, since the combined
        // lookup returns the first match and would hide the others.
        Assert.Equal(CraftData.GetAll().Count, CraftData.GetAll().Select(d => d.id).Distinct().Count());
        Assert.All(CraftData.GetAll(), d => Assert.Same(d, CraftData.Get(d.id)));
        foreach (var definition in loaded)
        {
            // Looks at public instance fields only; properties are not followed.
            foreach (var field in definition.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!IsDefinition(field.FieldType)) continue;
                var value = field.GetValue(definition);
                // A single reference is wrapped as a list of one, so both kinds go through the
                // same loop. A null array is not enumerable and becomes one null entry, which the
                // check below rejects for array fields; a null single reference is allowed.
                var referenced = value is IEnumerable list ? list.Cast<object?>() : [value];
                foreach (var target in referenced)
                {
                    // Lists may not hold holes, and every target must be the store's own object.
                    Assert.True(target != null || !field.FieldType.IsArray, $"{Name(definition)}.{field.Name} holds an empty entry");
                    if (target != null) Assert.True(loaded.Contains(target), $"{Name(definition)}.{field.Name} points outside the catalog");
                }
            }
        }
    }

    [Fact]
    public void Recipes_name_catalog_items_and_every_craftable_has_one()
    {
        LoadShipped();
        var items = new HashSet<ItemData>(ItemData.GetAll());

        // Lookup by reference in items means that an ingredient must be a loaded item, not a
        // construction or plant.
        Assert.All(CraftData.GetAll().Where(d => d.craftable), d =>
        {
            Assert.NotEmpty(d.craft_items);
            Assert.All(d.craft_items, i => Assert.Contains(i, items));
            Assert.True(d.craft_quantity > 0, d.id);
        });
        // Checks the order as well as the names, since the cost lists ingredients by first
        // occurrence.
        Assert.Equal(["wood", "stone", "flint"], ItemData.Get("shovel")!.GetCraftCost().craft_items.Keys.Select(i => i.id));
        Assert.Equal(5, ItemData.Get("arrow")!.craft_quantity);
    }

    [Fact]
    public void Items_offer_the_actions_that_fit_them_and_titles_are_chinese()
    {
        LoadShipped();
        foreach (var item in ItemData.GetAll())
        {
            // A null action has no type to ask for and throws here, so shipped items may not have
            // gaps in their action lists.
            var kinds = item.actions.Select(a => a!.GetType()).ToHashSet();
            if (item.type == ItemType.Consumable) Assert.Contains(typeof(ActionEat), kinds);
            if (item.type == ItemType.Equipment)
            {
                Assert.Contains(typeof(ActionEquip), kinds);
                // An index of 0 or more means hand, head, body or feet; equipment with another
                // slot could not be worn.
                Assert.True(ItemData.GetEquipIndex(item.equip_slot) >= 0, item.id);
            }
            if (item.CanBeSowed()) Assert.Contains(typeof(ActionPlant), kinds);
            if (item.CanBeBuilt()) Assert.Contains(typeof(ActionBuild), kinds);
            // A durability type needs a full value of at least 0.1 to take effect, so this catches
            // a type set without a usable value.
            if (item.durability_type != DurabilityType.None) Assert.True(item.HasDurability(), item.id);
        }
        // One character in this range is enough, so titles may also hold digits or Latin letters.
        Assert.All(CraftData.GetAll(), d => Assert.Contains(d.title, c => c >= '\u4e00' && c <= '\u9fff'));

        // The merges the content relies on: cook on a fire, cut with a knife, fuel a fire pit, fill at water.
        var cook = ItemData.Get("raw_meat")!.actions.OfType<ActionCook>().Single();
        Assert.Equal(("火", "cooked_meat"), (cook.merge_target!.title, cook.cooked_item!.id));
        // When the merge finds no action, or one that is not a cut, the right side is null and the
        // comparison fails.
        Assert.Same(ItemData.Get("fish_fillet"), ItemData.Get("raw_fish")!.FindMergeAction(ItemData.Get("knife")) is ActionCut cut ? cut.cut_item : null);
        // A bare item with the campfire's groups stands in for the fire pit, as merging looks only
        // at the groups of the other thing.
        Assert.IsType<ActionAddFuel>(ItemData.Get("wood")!.FindMergeAction(new ItemData { groups = ConstructionData.Get("campfire")!.groups }));
    }

    /// <summary>
    /// Arrays are judged by their element type. The namespace must match exactly, which rules out
    /// strings and other library types, and components are excluded because they belong to scene
    /// objects and are not loaded from definition folders.
    /// </summary>
    private static bool IsDefinition(Type type)
    {
        var t = type.IsArray ? type.GetElementType()! : type;
        return t.Namespace == "Thornvale" && t.IsClass && !typeof(Component).IsAssignableFrom(t);
    }

    /// <summary>
    /// Craftable definitions are named by id in failure messages; the others fall back to their
    /// type name.
    /// </summary>
    private static string Name(object definition) => definition is CraftData d ? d.id : definition.GetType().Name;
}
