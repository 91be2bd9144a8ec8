/*
 * Times a frame of the filled item bars and a refresh of the three panels on a headless host.
 * Build loads the item tables, fills a new player record and only then creates the scene whose
 * bars show it; Run finds those bars through their static Get methods. The record and the content
 * store are shared static state, so the order in Build matters. Run checks one frame before it
 * times anything, and unloads the player data after the last figure.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// One frame of the item bars as shipped (15 inventory cells, 4 equipment cells and an open chest of 12), every
/// cell holding an item: layout, the hit test of a tap and the draw list; and their redraw from the record.
/// </summary>
public static class ItemBarsFigures
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        // Both figures hang on the common stem: "ui" and "ui.item_bars_frame" each select the
        // pair, not just one of them.
        if (!"ui.item_bars".StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith("ui.item_bars", StringComparison.Ordinal))
            yield break;
        double budget = shortMode ? 300 : 2000;
        var host = Build();
        var ui = UiSystem.For(host.Scene);
        var list = new UiDrawList();
        var tap = InventoryBar.Get()!.GetSlot(7)!.GetRect()!.ScreenRect.Center;
        int Frame()
        {
            var hit = ui.Raycast(tap);
            ui.BuildDrawList(list, 1280, 720, FontChain.System);
            // The hit goes into the result so that both halves of the frame's work are used.
            return list.Commands.Count + (hit == null ? 0 : 1);
        }
        void Refresh()
        {
            InventoryBar.Get()!.RefreshPanel();
            EquipBar.Get()!.RefreshPanel();
            StorageBar.Get()!.RefreshPanel();
        }
        // 15 + 4 + 12 cells make 31, and at three commands a cell a full frame has at least 93.
        // Fewer would mean that empty or hidden bars were being timed.
        if (Frame() < 31 * 3) throw new InvalidOperationException("the bars drew fewer commands than they have cells");
        yield return ("ui.item_bars_frame", Measure.MedianMs(() => Frame(), budget, warmUpMs: 500), "ms");
        yield return ("ui.item_bars_refresh", Measure.MedianMs(Refresh, budget), "ms");
        host.Runtime.Shutdown();
        PlayerData.Unload();
    }

    private static HeadlessHost Build()
    {
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        ItemData.Load("Items");
        CraftData.Load();
        // Headless hosts paint no model icons; a stand-in picture draws like one.
        foreach (var item in ItemData.GetAll()) item.icon ??= Assets.Sprites[UiSprites.Circle];
        PlayerData.NewGame();
        var data = PlayerData.Get()!;
        var items = ItemData.GetAll();
        // Items repeat when the table has fewer than 15. Quantities run 1, 2, 3, 4 and start over,
        // and durability is 30% of the item's full value.
        for (int k = 0; k < 15; k++) data.AddItemAt(items[k % items.Count].id, k, 1 + k % 4, items[k % items.Count].durability * 0.3f);
        for (int k = 0; k < 12; k++) data.AddStoredItemAt("bench_chest", items[(k + 5) % items.Count].id, k, 2, 0f);
        foreach (var gear in items.Where(i => i.type == ItemType.Equipment))
        {
            int e = ItemData.GetEquipIndex(gear.equip_slot);
            // The first item found for a slot keeps it; gear without a valid slot index is passed
            // over.
            if (e >= 0 && data.GetEquippedItemSlot(e) == null) data.EquipItem(e, gear.id, gear.durability);
        }

        var screen = content.FindTemplate("GameplayUI") ?? throw new InvalidOperationException("no GameplayUI template");
        var host = new HeadlessHost(1280, 720, 0.02f, content);
        host.Runtime.Scenes.Register(new CodeScene("ItemBarsBench", 0, scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            var gameplay = scene.CreateObject("Gameplay", root);
            var rect = gameplay.AddComponent<RectTransform>();
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Size = Vector2.Zero;
            // Just these three parts of the screen are instantiated, so the rest of it adds
            // nothing to the figures.
            foreach (var bar in new[] { "EquipArea", "InventoryArea", "StoragePanel" })
                scene.Instantiate(screen.Root.Find("Gameplay/" + bar)!, Vector3.Zero, Quaternion.Identity, gameplay);
        }));
        host.Load("ItemBarsBench");
        // Needs the loaded scene, where the storage bar lives, and the same chest id and size as
        // filled above.
        StorageBar.Get()!.ShowStorage("bench_chest", 12);
        host.StepSeconds(1f); // faded in, every cell drawn
        return host;
    }
}
