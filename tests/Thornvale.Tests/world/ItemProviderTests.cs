/*
 * Exercises how an ItemProvider loses, regrows and stores its items. Bush builds a provider with
 * one child model per possible item, and OneHourASecond starts a world in which a spawn time of 1
 * game hour is one stepped second. A test adds its bush, steps the host once, and then compares
 * the count with the models' active flags and with the amount stored under the id plus "_amount".
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemProviderTests
{
    /// <summary>
    /// The model array has item_max entries, and the first ones show the count: 1 of 2 items reads
    /// true, false.
    /// </summary>
    private static ItemProvider Bush(Scene scene, string uid, int nb_item, int item_max)
    {
        var obj = new SceneObject("Bush");
        obj.AddComponent(new UniqueID { unique_id = uid });
        var models = Enumerable.Range(0, item_max).Select(k =>
        {
            var m = new SceneObject($"Fruit{k}");
            m.SetParent(obj, keepWorldPose: false);
            return m;
        }).ToArray();
        var provider = obj.AddComponent(new ItemProvider
        {
            item = new ItemData { id = "berry", title = "浆果" },
            nb_item = nb_item,
            item_max = item_max,
            item_spawn_time = 1f,
            item_models = models,
        });
        obj.AddComponent<Selectable>();
        // The object enters the scene last, with the provider, its models and the Selectable
        // already attached.
        scene.Add(obj);
        return provider;
    }

    /// <summary>A scene whose own settings make one game hour last one real second.</summary>
    private static UiWorld OneHourASecond(Action? prepare = null) => UiWorld.Start(prepare: prepare, build: scene =>
        scene.CreateObject("Data").AddComponent(new TheData { data = new GameData { game_time_mult = 3600f } }));

    [Fact]
    public void A_full_provider_keeps_its_count_and_after_a_take_regrows_when_its_running_timer_next_passes()
    {
        using var world = OneHourASecond();
        var bush = Bush(world.Scene, "bush_1", 2, 2);
        world.Host.Step();

        world.Host.StepSeconds(0.7f);
        Assert.Equal(2, bush.GetNbItem());
        bush.RemoveItem();
        Assert.Equal(1, bush.GetNbItem());
        Assert.Equal([true, false], bush.item_models.Select(m => m!.ActiveSelf));
        Assert.Equal(1, world.Data.GetUniqueID("bush_1_amount"));

        // The take did not restart the timer: 0.7 h had passed, so 0.3 h more brings the next one.
        world.Host.StepSeconds(0.4f);
        Assert.Equal(2, bush.GetNbItem());
        Assert.Equal([true, true], bush.item_models.Select(m => m!.ActiveSelf));
        Assert.Equal(2, world.Data.GetUniqueID("bush_1_amount"));
    }

    [Fact]
    public void The_stored_count_wins_over_the_authored_one_and_an_empty_provider_never_goes_below_zero()
    {
        using var world = OneHourASecond(() =>
        {
            PlayerData.NewGame();
            // The zero is stored before the scene is built, so the bush meets it on start; it must
            // count as a real value and beat the authored 3.
            PlayerData.Get()!.SetUniqueID("bush_2_amount", 0);
        });
        var bush = Bush(world.Scene, "bush_2", 3, 3);
        var unnamed = Bush(world.Scene, "", 1, 1);
        world.Host.Step();

        Assert.False(bush.HasItem());
        Assert.All(bush.item_models, m => Assert.False(m!.ActiveSelf));
        bush.RemoveItem();
        Assert.Equal(0, bush.GetNbItem());

        // Without an id the count has no key and is never stored.
        Assert.Equal("", unnamed.GetAmountUID());
        // A take is a change that would be stored if there were a key, so the key check below has
        // something to catch.
        unnamed.RemoveItem();
        Assert.DoesNotContain(world.Data.unique_ids.Keys, k => k != "bush_2_amount");
    }

    [Fact]
    public void Regrowth_stops_while_the_game_is_paused()
    {
        using var world = OneHourASecond();
        var bush = Bush(world.Scene, "bush_3", 0, 3);
        world.Host.Step();
        TheGame.Get()!.Pause();
        world.Host.StepSeconds(3f);
        Assert.Equal(0, bush.GetNbItem());
        TheGame.Get()!.Unpause();
        // The 1.1 hours after the pause pass the one-hour mark once, which gives one item; the 3
        // paused seconds add nothing.
        world.Host.StepSeconds(1.1f);
        Assert.Equal(1, bush.GetNbItem());
    }
}
