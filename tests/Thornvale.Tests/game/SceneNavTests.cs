/*
 * Checks that SceneNav updates and saves the record before it loads a level, and when it does
 * nothing. The static LoadScene delegate is replaced by one that only lists the requested names,
 * so no scene is really loaded; each test restores it in a finally block.
 */
namespace Thornvale.Tests;

public class SceneNavTests : SaveFolderTest
{
    private readonly List<string> loads = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader from before the
    /// replacement.
    /// </summary>
    private readonly Action<string> oldLoader = SceneNav.LoadScene;

    public SceneNavTests() => SceneNav.LoadScene = loads.Add;

    [Fact]
    public void Going_to_a_level_stores_scene_and_entry_saves_and_then_loads_it()
    {
        try
        {
            Scene = "Island";
            PlayerData.NewGame("player");

            SceneNav.GoToLevel("Cave", 2);

            var data = PlayerData.Get()!;
            Assert.Equal(("Cave", 2), (data.current_scene, data.current_entry_index));
            Assert.Equal(["Cave"], loads);
            // The save happens before the load, so it lands in the scene being left.
            Assert.Equal("Cave", SaveFileReader.TryRead(File.ReadAllBytes(FileOf("player", "Island")), out _)!.current_scene);
        }
        finally
        {
            SceneNav.LoadScene = oldLoader;
        }
    }

    [Fact]
    public void Without_a_record_or_a_level_name_nothing_happens_and_the_plain_calls_only_load()
    {
        try
        {
            // No record exists yet at this call; the next attempt has a record but no level name.
            SceneNav.GoToLevel("Cave", 1);
            PlayerData.NewGame();
            SceneNav.GoToLevel("", 1);
            Assert.Empty(loads);
            Assert.Empty(FilesInFolder());

            Scene = "Beach";
            SceneNav.GoTo("Start");
            SceneNav.RestartLevel();
            Assert.Equal(["Start", "Beach"], loads);
            Assert.Equal("Beach", SceneNav.GetCurrentScene());
            // GoTo and RestartLevel leave the entry index of the record as it was.
            Assert.Equal(0, PlayerData.Get()!.current_entry_index);
        }
        finally
        {
            SceneNav.LoadScene = oldLoader;
        }
    }
}
