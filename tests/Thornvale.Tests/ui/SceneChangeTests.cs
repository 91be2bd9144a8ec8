/*
 * Checks how a new game and a load replace the scene and the record. Each test triggers the change
 * through the gameplay interface, steps the host for 1.1 seconds in all to get past the fade, and
 * compares the scene or the PlayerData with what was there before.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SceneChangeTests
{
    [Fact]
    public void New_game_fades_to_black_then_starts_a_fresh_record_in_this_scene()
    {
        using var world = UiWorld.Start();
        world.Host.Step();
        var old = world.Data;
        old.AddItemAt("wood", 0, 3, 0f);
        var scene = world.Scene;

        world.Click("Gameplay/New");
        world.Host.StepSeconds(0.5f);
        // At half a second the panel is opaque while scene and record are still the old ones; the
        // swap must come within the next 0.6 seconds.
        Assert.Equal(1f, BlackPanel.Get()!.GetAlpha(), 2);
        Assert.Same(scene, world.Scene);
        Assert.Same(old, PlayerData.Get());

        world.Host.StepSeconds(0.6f);
        Assert.NotSame(scene, world.Scene);
        Assert.Equal("Test", world.Scene.Name);
        Assert.NotSame(old, PlayerData.Get());
        Assert.Empty(world.Data.inventory);
    }

    [Fact]
    public void Load_brings_back_the_last_save_and_opens_the_scene_it_was_made_in()
    {
        using var world = UiWorld.Start();
        world.Host.Runtime.Scenes.Register(new CodeScene("Forest", 7, scene =>
        {
            scene.CreateObject("Game").AddComponent<TheGame>();
            scene.Spawn(world.Host.Content!.FindTemplate("GameplayUI")!);
        }));
        world.Host.Step();
        world.Data.AddItemAt("stone", 2, 4, 0f);
        // Set before Save, so the file names Forest and the load has to open it although the world
        // is in Test.
        world.Data.current_scene = "Forest";
        world.Data.Save();
        world.Data.AddItemAt("wood", 0, 9, 0f); // made after the save: lost on load

        world.UI.OnClickLoad();
        world.Host.StepSeconds(1.1f);
        Assert.Equal("Forest", world.Scene.Name);
        Assert.Equal(4, world.Data.inventory[2].quantity);
        Assert.False(world.Data.inventory.ContainsKey(0), string.Join("\n", world.Logged));
    }

    [Fact]
    public void Load_with_no_scene_named_in_the_record_reopens_this_scene_rather_than_staying_black()
    {
        using var world = UiWorld.Start();
        world.Host.Step();
        world.Data.current_scene = "";
        var scene = world.Scene;
        world.UI.OnClickLoad();
        world.Host.StepSeconds(1.1f);
        // The name alone would match without any load, so a different scene object is what proves
        // the reopening.
        Assert.NotSame(scene, world.Scene);
        Assert.Equal("Test", world.Scene.Name);
    }
}
