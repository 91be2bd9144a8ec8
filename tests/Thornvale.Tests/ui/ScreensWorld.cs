using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The character's field with what a game scene adds to the interface: both action menus, and the settings'
/// flying-icon and pointer-icon templates. The clock stands still. Steps name what a player does on these screens.
/// </summary>
internal static class ScreensWorld
{
    public static CharacterWorld Start(Action<Scene>? build = null, Action<PlayerData>? record = null) =>
        CharacterWorld.Start(hoursPerSecond: 0f, record: record, build: scene =>
        {
            var content = (FileContentStore)ContentStore.Current!;
            scene.Spawn(content.FindTemplate("ActionSelector")!);
            var settings = scene.FindComponent<TheData>(includeInactive: true)!.data;
            settings.item_take_fx = content.FindTemplate("ItemTakeFX");
            settings.item_select_fx = content.FindTemplate("ItemSelectedFX");
            build?.Invoke(scene);
        });

    /// <summary>A post at a point offering the actions, in that order.</summary>
    public static Selectable Post(this CharacterWorld world, Vector3 pos, params SAction?[] actions)
    {
        var obj = world.Scene.CreateObject("Post");
        obj.Transform.Position = pos;
        return obj.AddComponent(new Selectable { actions = actions!, use_range = 2f });
    }

    /// <summary>Presses a widget where it is drawn, the way a finger would, and lets the press end.</summary>
    public static void TapWidget(this CharacterWorld world, Component widget, int button = 0)
    {
        world.Host.Step();
        world.Host.Tap(widget.GetComponent<RectTransform>()!.ScreenRect.Center, button);
        world.Host.StepSeconds(0.35f); // past a double press
    }

    public static void TapCell(this CharacterWorld world, int cell) => world.TapWidget(InventoryBar.Get()!.GetSlot(cell)!);

    /// <summary>Holds the finger on an inventory cell past a long press.</summary>
    public static void PressCell(this CharacterWorld world, int cell, float seconds = 0.7f)
    {
        world.Host.Step();
        world.Host.Input.Pointer = InventoryBar.Get()!.GetSlot(cell)!.GetRect()!.ScreenRect.Center;
        world.Host.Input.HoldButton(0);
        world.Host.StepSeconds(seconds);
        world.Host.Input.ReleaseButton(0);
        world.Host.StepSeconds(0.35f);
    }

    /// <summary>The titles on the buttons a menu shows now, in order.</summary>
    public static string Titles(ActionMenu menu) =>
        string.Join(" ", menu.ShownButtons().Select(b => b.title!.Text));

    public static ActionSelectorButton Button(ActionMenu menu, string title) =>
        menu.ShownButtons().First(b => b.title!.Text == title);

    public static IEnumerable<string> Errors(this CharacterWorld world) => world.Logged.Where(l => l.StartsWith("ERROR", StringComparison.Ordinal));
}
