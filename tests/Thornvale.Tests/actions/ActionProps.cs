using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Small world objects for the action tests, placed on a character field.</summary>
internal static class ActionProps
{
    public static T Action<T>(string? title = null) where T : SAction =>
        ContentStore.Current.LoadAll<SAction>("Actions").OfType<T>().First(a => title == null || a.title == title);

    public static GroupData Group(CharacterWorld world, string id) =>
        world.Host.Content!.Find<GroupData>(id) ?? throw new InvalidOperationException($"no group {id}");

    /// <summary>A bare selectable at a point, in the given groups.</summary>
    public static Selectable Post(CharacterWorld world, Vector3 pos, string name = "Post", params GroupData[] groups)
    {
        var obj = world.Scene.CreateObject(name);
        obj.Transform.Position = pos;
        return obj.AddComponent(new Selectable { groups = groups, use_range = 2f });
    }

    /// <summary>Water that holds a stock of one item, as the ponds and the lake do.</summary>
    public static (Selectable water, ItemProvider source) Water(CharacterWorld world, Vector3 pos, string item, int stock)
    {
        var water = Post(world, pos, "Water", Group(world, "water"));
        var source = water.Object.AddComponent(new ItemProvider { item = CharacterWorld.Item(item), nb_item = stock, item_max = 9, item_spawn_time = 99f });
        return (water, source);
    }

    /// <summary>The shipped dig spot template at a point, under its own id.</summary>
    public static DigSpot DigSpot(CharacterWorld world, Vector3 pos, string uid = "spot_1")
    {
        var obj = world.Scene.Spawn(world.Template("DigSpot"), pos, Quaternion.Identity);
        obj.GetComponent<UniqueID>()!.unique_id = uid;
        return obj.GetComponent<DigSpot>()!;
    }

    /// <summary>The slot of a cell of a bar, once the bars have redrawn.</summary>
    public static ItemSlot Cell(CharacterWorld world, int cell)
    {
        world.Host.Step(6);
        return InventoryBar.Get()!.GetSlot(cell)!;
    }

    public static ItemSlot Worn(CharacterWorld world, int eslot)
    {
        world.Host.Step(6);
        return EquipBar.Get()!.GetSlot(eslot)!;
    }

    public static IEnumerable<string> Errors(CharacterWorld world) => world.Logged.Where(l => l.StartsWith("ERROR"));
}
