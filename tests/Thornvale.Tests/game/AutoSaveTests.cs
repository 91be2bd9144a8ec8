/*
 * Follows the AutoSave component through stepped play time and compares the autosave file with the
 * named save on disk. Playing starts a UiWorld with a character and an AutoSave; the tests then
 * change the inventory between saves, so each file shows which moment it was written at.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class AutoSaveTests
{
    /// <summary>
    /// The build callback runs during Start and fills the local variable first, since a lambda
    /// cannot assign an out parameter.
    /// </summary>
    private static UiWorld Playing(out FakeCharacter character)
    {
        FakeCharacter? made = null;
        var world = UiWorld.Start(frameTime: 0.25f, build: scene =>
        {
            var player = scene.CreateObject("Player");
            player.Transform.Position = new Vector3(4f, 0f, -2f);
            made = player.AddComponent<FakeCharacter>();
            scene.CreateObject("AutoSave").AddComponent<AutoSave>();
        });
        character = made!;
        return world;
    }

    /// <summary>
    /// A save's file name is the scene's name, here "Test", followed by the save's name and the
    /// extension.
    /// </summary>
    private static string FileOf(string name) => Path.Combine(Storage.DataFolder, "Test" + name + SaveSystem.Extension);

    [Fact]
    public void The_autosave_comes_after_five_minutes_of_play_on_the_games_clock_and_never_over_the_named_save()
    {
        using var world = Playing(out _);
        var autosave = world.Scene.FindComponent<AutoSave>()!;
        world.UI.OnClickSave();
        var named = File.ReadAllBytes(FileOf(SaveSlots.DefaultName));
        // Added after the named save, so the wood shows up only in a file written later.
        world.Data.AddItemAt("wood", 0, 3, 0f);

        // Stops 5 seconds short of the interval, taking off what the timer has already counted.
        world.Host.StepSeconds(AutoSave.DefaultInterval - 5f - autosave.timer);
        TheGame.Get()!.Pause();
        world.Host.StepSeconds(60f); // paused time is not play
        TheGame.Get()!.Unpause();
        world.Host.StepSeconds(4f);
        Assert.False(File.Exists(FileOf(SaveSlots.AutosaveName)));

        // 4 seconds left the timer 1 short; 1.5 more carry it half a second past.
        world.Host.StepSeconds(1.5f);
        Assert.True(File.Exists(FileOf(SaveSlots.AutosaveName)));
        Assert.Equal(named, File.ReadAllBytes(FileOf(SaveSlots.DefaultName)));
        var written = SaveSystem.Peek("Test", SaveSlots.AutosaveName, out bool damaged)!;
        Assert.False(damaged);
        // The autosave still carries the named save's filename, so a later click on save goes to
        // that file and not to the autosave.
        Assert.Equal((SaveSlots.DefaultName, "wood", new Vector3(4f, 0f, -2f)),
            (written.filename, written.inventory[0].item_id, (Vector3)written.current_pos));
        Assert.Equal(SaveSlots.AutosaveName, Preferences.GetString(SaveSystem.LastSaveKey));
        Assert.Equal("已自动保存", world.UI.texttip_text!.Text);

        // The next one is five minutes of play later, and the save button still writes the named save.
        world.Data.AddItemAt("stone", 1, 1, 0f);
        // About half a second had passed since the autosave, so this ends roughly half a second
        // before the next one.
        world.Host.StepSeconds(AutoSave.DefaultInterval - 1f);
        Assert.False(SaveSystem.Peek("Test", SaveSlots.AutosaveName, out _)!.inventory.ContainsKey(1));
        world.Host.StepSeconds(1.5f);
        Assert.True(SaveSystem.Peek("Test", SaveSlots.AutosaveName, out _)!.inventory.ContainsKey(1));
        Assert.Equal(named, File.ReadAllBytes(FileOf(SaveSlots.DefaultName)));
        world.UI.OnClickSave();
        Assert.True(SaveSystem.Peek("Test", SaveSlots.DefaultName, out _)!.inventory.ContainsKey(1));
    }

    [Fact]
    public void A_dead_character_is_never_autosaved()
    {
        using var world = Playing(out var character);
        character.Dead = true;
        // Two whole intervals pass, so a save that was merely put off would have shown up.
        world.Host.StepSeconds(AutoSave.DefaultInterval * 2f);
        Assert.False(File.Exists(FileOf(SaveSlots.AutosaveName)));
    }
}
