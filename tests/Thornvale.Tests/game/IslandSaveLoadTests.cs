/*
 * Runs the shipped Island scene headless and checks where the character stands after saving,
 * loading and starting a new game. The constructor points the static storage at a temporary folder
 * and clears the static save state, and Dispose undoes this, since both would otherwise carry over
 * between tests. Each test gets its scene from Island(), then changes the record and loads the
 * scene again to see which position wins.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class IslandSaveLoadTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-island-").FullName;

    public IslandSaveLoadTests()
    {
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
    }

    private readonly List<HeadlessHost> hosts = new();

    public void Dispose()
    {
        // The island's objects leave the class-wide registries with their scene, before later tests look into them.
        foreach (var host in hosts) host.Runtime.Shutdown();
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    private HeadlessHost Island()
    {
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        var host = new HeadlessHost(frameTime: 0.02f, content: content);
        // Listed before loading, so Dispose still shuts this host down when the load or the first
        // frames throw.
        hosts.Add(host);
        host.Load("Island");
        host.Step(3);
        return host;
    }

    /// <summary>
    /// Drops the height, so settling on the ground does not count as distance walked.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    [Fact]
    public void A_save_then_a_load_puts_the_character_back_and_a_new_game_starts_at_the_scene_start()
    {
        var host = Island();
        var start = PlayerCharacter.Get()!.Transform.Position;
        host.HoldFor(Key.W, 1.5f);
        // Twenty frames of 0.02 s give the character 0.4 s without input before its position is
        // taken as the saved one.
        host.Step(20);
        var saved = PlayerCharacter.Get()!.Transform.Position;
        Assert.True(Vector3.Distance(Flat(saved), Flat(start)) > 2f, "the character should have walked");
        TheGame.Get()!.Save();
        Assert.True(File.Exists(Path.Combine(folder, "Islandplayer.data")));

        host.HoldFor(Key.D, 1f);
        host.Step(20);
        Assert.True(Vector3.Distance(PlayerCharacter.Get()!.Transform.Position, saved) > 1f);

        // Load: the record is read again from the file and the scene reloaded.
        PlayerData.Unload();
        // Both the record and the save system must let go of their state, or the reload could use
        // memory instead of the file.
        SaveSystem.Unload();
        host.Runtime.Scenes.Load("Island");
        host.Step(3);
        Assert.True(Vector3.Distance(Flat(PlayerCharacter.Get()!.Transform.Position), Flat(saved)) < 0.2f,
            $"loaded at {PlayerCharacter.Get()!.Transform.Position}, saved at {saved}");

        // New game: a fresh record starts at the scene's own start.
        PlayerData.NewGame();
        host.Runtime.Scenes.Load("Island");
        host.Step(3);
        Assert.True(Vector3.Distance(Flat(PlayerCharacter.Get()!.Transform.Position), Flat(start)) < 0.2f);
    }

    [Fact]
    public void A_saved_position_is_restored_only_in_the_scene_it_was_saved_in()
    {
        var host = Island();
        var record = PlayerData.Get()!;
        // The scene name is the mismatch under test: the position below belongs to another scene,
        // so loading Island must leave the character more than 10 units from it.
        record.current_scene = "Elsewhere";
        record.current_entry_index = -1;
        record.current_pos = new Vector3Data(50, 0, 50);
        host.Runtime.Scenes.Load("Island");
        host.Step(3);
        Assert.True(Vector3.Distance(Flat(PlayerCharacter.Get()!.Transform.Position), new Vector3(50, 0, 50)) > 10f);
    }
}
