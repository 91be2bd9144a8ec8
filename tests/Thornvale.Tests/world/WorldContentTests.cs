/*
 * Checks that the items named by loot tables and providers exist, first with a small content
 * folder holding deliberate mistakes, then with the shipped content. Both tests ask the store for
 * templates and then read its errors. The second also walks the components of each loaded template
 * and compares what they hold with a catalog of items, constructions and plants.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The world templates as content: what they drop and hand out must exist, or loading says so.</summary>
public class WorldContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, which
    /// Dispose deletes afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-world-content-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private void Write(string relative, string json)
    {
        var path = Path.Combine(folder, relative);
        // WriteAllText does not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void A_loot_table_or_provider_naming_a_missing_item_is_a_loading_error_that_names_it()
    {
        Write("Items/pebble.json", """{ "$type": "ItemData", "id": "pebble" }""");
        Write("Templates/Boulder.json", """
            { "components": [ { "$type": "Destructible", "loots": ["pebble", "boulder_chip"],
                                "loots_random": [ { "item": "gem", "probability": 0.5 } ] } ] }
            """);
        Write("Templates/Shrub.json", """{ "components": [ { "$type": "ItemProvider", "item": "berri" } ] }""");
        Write("Templates/Pebble.json", """{ "components": [ { "$type": "Item", "data": "pebble" }, { "$type": "ItemProvider", "item": "pebble" } ] }""");
        var store = new FileContentStore(folder);

        Assert.Null(store.FindTemplate("Boulder"));
        Assert.Null(store.FindTemplate("Shrub"));
        Assert.NotNull(store.FindTemplate("Pebble"));
        // Boulder accounts for two errors and Shrub for one, so loading must go on past the first
        // bad name in a template.
        Assert.Equal(3, store.Errors.Count);
        Assert.Contains(store.Errors, e => e.StartsWith("Templates/Boulder.json") && e.Contains("loots") && e.Contains("\"boulder_chip\""));
        Assert.Contains(store.Errors, e => e.StartsWith("Templates/Boulder.json") && e.Contains("loots_random") && e.Contains("\"gem\""));
        Assert.Contains(store.Errors, e => e.StartsWith("Templates/Shrub.json") && e.Contains("item") && e.Contains("\"berri\""));
    }

    [Fact]
    public void Every_shipped_template_loads_and_what_the_world_drops_and_hands_out_is_in_the_catalog()
    {
        var store = ShippedContent.Load();
        var names = store.TemplateNames().ToList();
        // ToList forces the lookups to run here, before the errors are read; a lazy query would
        // put them off until later.
        var templates = names.Select(store.FindTemplate).ToList();
        Assert.Empty(store.Errors);
        Assert.All(templates, Assert.NotNull);

        // Membership is by reference: a drop must be the very object the store loaded, not an
        // equal copy.
        var catalog = new HashSet<object>(store.LoadAll<CraftData>("Items").Concat(store.LoadAll<CraftData>("Constructions"))
            .Concat(store.LoadAll<CraftData>("Plants")), ReferenceEqualityComparer.Instance);
        int loot_tables = 0, providers = 0;
        foreach (var template in templates)
        {
            foreach (var d in template!.Root.GetComponentsInChildren<Destructible>(includeInactive: true))
            {
                loot_tables++;
                Assert.All(d.loots, l => Assert.Contains(l, catalog));
                Assert.All(d.loots_random, r =>
                {
                    Assert.Contains(r.item!, catalog);
                    Assert.InRange(r.probability, 0f, 1f);
                });
            }
            foreach (var p in template.Root.GetComponentsInChildren<ItemProvider>(includeInactive: true))
            {
                providers++;
                Assert.Contains(p.item!, catalog);
                Assert.InRange(p.nb_item, 0, p.item_max);
                // A provider may show only objects from its own template, and a null model fails
                // as well.
                var own = template.Root.SelfAndDescendants().ToHashSet();
                Assert.All(p.item_models, m => Assert.True(m != null && own.Contains(m), $"{template.Name} shows a model outside itself"));
            }
        }
        // The checks in the loops pass when nothing is found, so minimum counts keep the test from
        // succeeding on empty content.
        Assert.True(loot_tables >= 4 && providers >= 2, $"{loot_tables} loot tables, {providers} providers");
    }
}
