/*
 * Checks which recipes the crafting sub-bar lists and how the information panel fills its cells,
 * on recipes built by hand instead of the shipped ones. Each test makes its items with Recipe, has
 * Start load them into the catalog while the world is prepared, then calls ShowCategory or
 * ShowData directly and reads the active cells. No taps or time steps are involved, so what is
 * read is what the call itself wrote.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The crafting sub-bar and information panel on a small catalog of recipes made for the case.</summary>
public class CraftListTests
{
    private static readonly GroupData Kit = new() { title = "kit" };
    private static readonly GroupData Station = new() { title = "station" };

    private static ItemData Recipe(string id, int order, string title, bool craftable = true, int quantity = 1, params ItemData[] cost) =>
        new() { id = id, title = title, groups = [Kit], craftable = craftable, craft_quantity = quantity, craft_sort_order = order, craft_items = cost };

    private static UiWorld Start(params ItemData[] items) =>
        UiWorld.Start(prepare: () => TestCatalog.LoadItems(items));

    [Fact]
    public void Recipes_show_by_sort_order_then_title_and_those_beyond_the_cells_are_left_out()
    {
        var list = new List<ItemData>
        {
            Recipe("r_beta", 1, "beta"), Recipe("r_gamma", 0, "gamma"), Recipe("r_alpha", 1, "alpha"),
            Recipe("r_hidden", 0, "hidden", craftable: false), Recipe("r_none", 0, "none", quantity: 0),
        };
        // Added from f11 down to f01, so a list left in insertion order would fail. Two digits
        // keep text order equal to number order.
        for (int k = 11; k >= 1; k--) list.Add(Recipe($"r_f{k:00}", 5, $"f{k:00}"));
        using var world = Start([.. list]);
        var sub = CraftSubBar.Get()!;

        sub.ShowCategory(Kit);

        var shown = sub.slots.Where(s => s.Object.ActiveSelf).Select(s => s.GetCraftable()!.title).ToList();
        Assert.Equal(sub.slots.Length, shown.Count);
        Assert.Equal(["gamma", "alpha", "beta", "f01", "f02", "f03"], shown.Take(6));
        // Three named recipes come first, so the last of n cells holds filler n - 3; with 12 cells
        // that is f09.
        Assert.Equal($"f{sub.slots.Length - 3:00}", shown[^1]);
        Assert.Equal("kit", sub.title!.Text);
    }

    [Theory]
    [InlineData(3, true)]  // a cell is left for the station
    [InlineData(4, false)] // every cell holds an ingredient: no station cell
    public void The_station_takes_the_cell_after_the_ingredients_when_one_is_left(int ingredients, bool stationShown)
    {
        var parts = Enumerable.Range(0, ingredients).Select(k => new ItemData { id = $"part{k}", title = $"part{k}", inventory_max = 9 }).ToArray();
        var recipe = Recipe("device", 0, "device", cost: parts);
        recipe.craft_near = Station;
        using var world = Start([.. parts, recipe]);
        var info = CraftInfoPanel.Get()!;
        // The rows with 3 and 4 ingredients mean "one cell left" and "none left" only while the
        // panel has four cells.
        Assert.True(info.craft_slots.Length == 4, "the shipped panel has four cells");

        info.ShowData(recipe);

        var cells = info.craft_slots.Where(c => c.Object.ActiveSelf).ToList();
        var titles = cells.Select(c => c.title!.Text).ToList();
        Assert.Equal(stationShown ? ingredients + 1 : ingredients, cells.Count);
        Assert.Equal(stationShown, titles.Contains("station"));
        Assert.Equal(parts.Select(p => p.title), titles.Take(ingredients));
        Assert.Equal("device", info.title!.Text);
    }
}
