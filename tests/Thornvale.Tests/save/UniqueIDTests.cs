/*
 * Checks the registry that finds scene objects by unique id, the making of new ids, and the values
 * stored under an id in the player record. Registry and current record are static, so they are
 * cleared before and after each test.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class UniqueIDTests : IDisposable
{
    public UniqueIDTests()
    {
        UniqueID.dict_id.Clear();
        PlayerData.Unload();
        SaveSystem.Reset();
    }

    public void Dispose()
    {
        UniqueID.dict_id.Clear();
        PlayerData.Unload();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The component gets its id and joins the object before the object enters the scene.
    /// </summary>
    private static UniqueID Place(Scene scene, string id, string name = "obj")
    {
        var obj = new SceneObject(name);
        var uid = obj.AddComponent(new UniqueID { unique_id = id });
        scene.Add(obj);
        return uid;
    }

    [Fact]
    public void Two_objects_with_one_id_the_last_created_is_registered_and_destroying_either_removes_it()
    {
        var host = TestHosts.WithScene();
        var first = Place(host.Scene, "tree_1", "first");
        var second = Place(host.Scene, "tree_1", "second");
        var plain = Place(host.Scene, "", "plain");

        Assert.True(UniqueID.HasID("tree_1"));
        Assert.Same(second.Object, UniqueID.GetByID("tree_1"));
        Assert.False(plain.HasUID());
        Assert.Single(UniqueID.dict_id);

        host.Scene.Destroy(first.Object);
        // The step lets the destruction take effect before the registry is checked.
        host.Step();
        // The entry goes by id alone: destroying the first object removes it although it pointed
        // to the second, which is still alive.
        Assert.False(UniqueID.HasID("tree_1"));
        Assert.Null(UniqueID.GetByID("tree_1"));
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_generated_id_is_the_prefix_and_11_to_16_letters_and_digits()
    {
        GameRandom.Seed(5);
        var uid = new UniqueID { uid_prefix = "wolf_" };
        for (int i = 0; i < 200; i++)
        {
            uid.GenerateUID();
            // Many rounds are needed because the length varies between 11 and 16 from one id to
            // the next.
            Assert.Matches("^wolf_[A-Za-z0-9]{11,16}$", uid.unique_id);
        }
        Assert.True(uid.HasUID());
    }

    [Fact]
    public void Values_live_in_the_current_record_under_the_id()
    {
        var uid = new UniqueID { unique_id = "fire_3" };
        uid.SetValue(4);
        Assert.Equal((0, false), (uid.GetValue(), uid.HasValue())); // no current record: nothing stored

        PlayerData.NewGame();
        uid.SetValue(7);
        Assert.Equal((7, true), (uid.GetValue(), uid.HasValue()));
        Assert.Equal(7, PlayerData.Get()!.unique_ids["fire_3"]);

        var none = new UniqueID();
        // Without an id the value is dropped, so fire_3 remains the only key.
        none.SetValue(9);
        Assert.False(none.HasValue());
        Assert.Equal(["fire_3"], PlayerData.Get()!.unique_ids.Keys);
    }
}
