using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The shipped island on the headless host, read as a map of the window: where the settled camera shows a point
/// while the character stands somewhere, where the crafting screen's cells and buttons are, where a build fits.
/// </summary>
internal sealed class IslandMap : IDisposable
{
    private readonly IslandWorld world = new();

    public IslandMap() => world.Host.StepSeconds(2f);

    public void Dispose() => world.Dispose();

    private Camera Camera => Camera.FindMain(world.Scene)!;

    /// <summary>Puts the character there and lets the camera settle behind it as the window's does.</summary>
    public void StandAt(Vector3 position)
    {
        world.Character.Teleport(position);
        TheGame.Get()!.CameraRig!.MoveToTarget(position);
        world.Host.Step(8);
        world.Character.Teleport(position);
        TheGame.Get()!.CameraRig!.MoveToTarget(position);
        world.Host.Step(2);
    }

    /// <summary>Where the window shows a world point while the character stands at a position; null behind the camera.</summary>
    public Vector2? Screen(Vector3 standing, Vector3 point)
    {
        StandAt(standing);
        var s = Camera.WorldToScreenPoint(point);
        return s.Z <= 0 ? null : new Vector2(s.X, s.Y);
    }

    /// <summary>The middle of a placed object's collider, the point a tap on it aims at.</summary>
    public Vector3 Middle(string name)
    {
        var placed = world.Placed(name);
        return placed.GetComponent<Collider>()?.WorldCenter ?? placed.Transform.Position;
    }

    public Vector3 Position(string name) => world.Placed(name).Transform.Position;

    public string SceneId(string name) => world.Placed(name).SceneId!;

    /// <summary>The ground height under a point of the island.</summary>
    public float Ground(float x, float z) => world.Scene.FindComponent<TerrainGenerator>()!.GroundHeight(x, z);

    /// <summary>
    /// The first spot on rings round a wanted point where the construction's preview fits (as a player moves it
    /// until it turns green), with nothing lying within a step of it.
    /// </summary>
    public Vector3 BuildSpot(string id, Vector3 wanted, IEnumerable<Vector3> keepClear)
    {
        var clear = keepClear.ToList();
        world.Character.Teleport(wanted + new Vector3(0f, 0.5f, 6f));
        world.Character.CraftConstructionBuildMode(ConstructionData.Get(id)!, false, null);
        world.Host.Step(2);
        var preview = world.Character.GetCurrentBuildable()!;
        try
        {
            for (int i = 0; i < 64; i++)
            {
                var p = wanted + Animal.Yaw(new Vector3(i / 8 * 0.6f, 0f, 0f), i * 45f);
                p = p with { Y = Ground(p.X, p.Z) };
                if (clear.Any(c => Vector2.Distance(new Vector2(c.X, c.Z), new Vector2(p.X, p.Z)) < 1.5f)) continue;
                preview.Transform.Position = p;
                if (preview.CheckIfCanBuild()) return p;
            }
            throw new InvalidOperationException($"no spot for {id} near {wanted}");
        }
        finally
        {
            world.Character.CancelBuilding();
        }
    }

    /// <summary>Where the crafting screen shows its parts on the window: the craft button, a category, a recipe, craft.</summary>
    public (Vector2 open, Vector2 category, Vector2 recipe, Vector2 craft) CraftPlaces(string id)
    {
        var recipe = CraftData.Get(id)!;
        var ui = TheUI.Get()!;
        var open = At(ui.Object.Find("Gameplay/Craft")!.GetComponent<RectTransform>()!);
        if (!CraftBar.Get()!.is_visible) world.Host.Tap(open);
        world.Host.StepSeconds(0.5f);
        var category = CraftBar.Get()!.slots.First(s => recipe.HasGroup(s.group));
        world.Host.Tap(At(category));
        world.Host.StepSeconds(0.5f);
        var cell = CraftSubBar.Get()!.slots.First(s => s.Object.ActiveSelf && s.GetCraftable() == recipe);
        world.Host.Tap(At(cell));
        world.Host.StepSeconds(0.7f);
        var places = (open, At(category), At(cell), At(CraftInfoPanel.Get()!.craft_btn!));
        world.Host.Tap(open); // closes the screen again
        world.Host.StepSeconds(0.5f);
        return places;
    }

    /// <summary>The screen rectangle of a part of the gameplay screen, by its path under the interface's root.</summary>
    public UiRect Rect(string path) => TheUI.Get()!.Object.Find(path)!.GetComponent<RectTransform>()!.ScreenRect;

    public UiRect InventoryCell(int cell) => InventoryBar.Get()!.GetSlot(cell)!.GetRect()!.ScreenRect;

    public UiRect EquipCell(int cell) => EquipBar.Get()!.GetSlot(cell)!.GetRect()!.ScreenRect;

    private static Vector2 At(Component widget) => widget.GetComponent<RectTransform>()!.ScreenRect.Center;
}
