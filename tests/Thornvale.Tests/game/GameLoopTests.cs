/*
 * Drives TheGame in a LoopWorld, whose host steps frames of a fixed length, and reads the player
 * record afterwards. The clock, timed bonuses and item wear share one rate, 150 real seconds to a
 * game hour times the speed multiplier, and the expected numbers follow from it. Many tests step
 * once before setting values, because the first frame does start-up work such as restoring the
 * position. Characters and camera rigs are fakes added while the scene is built.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class GameLoopTests
{
    [Theory]
    [InlineData(1f, 150f, 6f, 7f, 1)]          // a game hour takes 150 real seconds at the default speed
    [InlineData(10f, 15f, 6f, 7f, 1)]          // sleeping at ten times the speed
    [InlineData(1f, 0.25f, 23.999f, 0f, 2)]    // midnight starts the day at 0, not at the overshoot
    public void The_clock_runs_in_game_hours_and_wraps_at_midnight(float speed, float seconds, float from, float to, int day)
    {
        using var world = LoopWorld.Start(frameTime: 0.25f);
        // Gets the first frame's work out of the way before the clock is set.
        world.Host.Step();
        world.Data.day_time = from;
        world.Game.SetGameSpeedMultiplier(speed);

        world.Host.StepSeconds(seconds);

        // In the midnight row a quarter of a second is about 0.0017 hours, so the clock reaches
        // 24.0007. Carrying the overshoot over would give 0.0007, which rounds to 0.001 and fails.
        Assert.Equal(to, world.Data.day_time, 3);
        Assert.Equal(day, world.Data.day);
    }

    /// <summary>
    /// Exactly 6 is already day and exactly 18 is already night.
    /// </summary>
    [Theory]
    [InlineData(5.99f, true)]
    [InlineData(6f, false)]
    [InlineData(17.99f, false)]
    [InlineData(18f, true)]
    [InlineData(0f, true)]
    public void Night_is_before_six_and_from_eighteen(float hour, bool night)
    {
        using var world = LoopWorld.Start();
        // No frame runs after this, so IsNight judges exactly this hour.
        world.Data.day_time = hour;
        Assert.Equal(night, world.Game.IsNight());
    }

    [Fact]
    public void Pause_stops_the_clock_the_weather_and_the_wear_and_tells_its_listener()
    {
        using var world = LoopWorld.Start(store => store.Add("Items", new ItemData { id = "berry", durability_type = DurabilityType.Spoilage, durability = 48f }));
        world.Host.Step();
        var heard = new List<bool>();
        // The listener gets true on pause and false on unpause, so the list also shows the order
        // and that nothing was told twice.
        world.Game.onPause = heard.Add;
        world.Data.AddItemAt("berry", 0, 1, 10f);
        world.Data.AddTimedBonus(BonusType.SpeedBoost, 1f, 2f);
        float hour = world.Data.day_time, rain = world.Game.rain_time;

        world.Game.Pause();
        world.Host.StepSeconds(30f);
        Assert.True(world.Game.IsPaused());
        // The comparison is exact: even one frame of wear would take the berry below 10 or the
        // bonus below 2.
        Assert.Equal((hour, rain, 10f, 2f), (world.Data.day_time, world.Game.rain_time, world.Data.GetItemSlot(0)!.durability, world.Data.timed_bonus_effects[BonusType.SpeedBoost].time));

        world.Game.Unpause();
        world.Host.StepSeconds(1f);
        Assert.Equal([true, false], heard);
        Assert.True(world.Data.day_time > hour);
        Assert.True(world.Data.GetItemSlot(0)!.durability < 10f);
    }

    [Theory]
    [InlineData(2f, 1f, 300f)]     // two game hours at the default speed
    [InlineData(2f, 10f, 30f)]     // ten times faster while sleeping
    public void A_timed_bonus_expires_after_its_game_hours(float hours, float speed, float seconds)
    {
        using var world = LoopWorld.Start(frameTime: 0.1f);
        world.Host.Step();
        world.Game.SetGameSpeedMultiplier(speed);
        world.Data.AddTimedBonus(BonusType.HealthUp, 1f, hours);

        // 98% of the time is 294 of 300 seconds, just short of the end; the 3% added below makes
        // 303. Testing on both sides leaves room for rounding over thousands of frames.
        world.Host.StepSeconds(seconds * 0.98f);
        Assert.True(world.Data.timed_bonus_effects.ContainsKey(BonusType.HealthUp));
        world.Host.StepSeconds(seconds * 0.03f);
        Assert.False(world.Data.timed_bonus_effects.ContainsKey(BonusType.HealthUp));
    }

    [Fact]
    public void A_worn_usage_time_item_loses_durability_only_while_equipped()
    {
        using var world = LoopWorld.Start(store => store.Add("Items", new ItemData
        {
            id = "torch", type = ItemType.Equipment, equip_slot = EquipSlot.Hand, durability_type = DurabilityType.UsageTime, durability = 6f,
        }), frameTime: 0.25f);
        world.Host.Step();
        // The same torch lies in the inventory and is worn, so one run compares both.
        world.Data.AddItemAt("torch", 0, 1, 6f);
        world.Data.EquipItem(0, "torch", 6f);

        world.Host.StepSeconds(150f);

        Assert.Equal(6f, world.Data.GetItemSlot(0)!.durability);
        // 150 seconds are one game hour, from 6 to 5. Two decimals allow for the rounding of 600
        // small steps.
        Assert.Equal(5f, world.Data.GetEquippedItemSlot(0)!.durability, 2);
    }

    /// <summary>
    /// A restore needs both the saved scene to be this one and an entry index of -1; failing either
    /// leaves the character at its start.
    /// </summary>
    [Theory]
    [InlineData("Test", -1, true)]    // saved in this scene: back where the save left off
    [InlineData("Cave", -1, false)]   // saved in another scene
    [InlineData("Test", 0, false)]    // arrived through an entry: the scene's own start
    [InlineData("", -1, false)]       // a new game
    public void The_first_frame_restores_the_saved_position_only_after_a_save_in_this_scene(string scene, int entry, bool restored)
    {
        var saved = new Vector3(4f, 1f, -3f);
        FakeCharacter? character = null;
        FakeCameraRig? rig = null;
        // The record is changed before the first frame, which is when the loop decides on the
        // restore.
        using var world = LoopWorld.Start(build: (s, _) =>
        {
            character = s.CreateObject("Player").AddComponent<FakeCharacter>();
            rig = s.CreateObject("Rig").AddComponent<FakeCameraRig>();
        }, record: data =>
        {
            data.current_scene = scene;
            data.current_entry_index = entry;
            data.current_pos = saved;
        });
        world.Host.Step();

        Assert.Equal(restored ? saved : Vector3.Zero, character!.Transform.Position);
        // Null means that the camera rig was never asked to move, not that it was moved to the
        // origin.
        Assert.Equal(restored ? saved : null, rig!.MovedTo);
        // True in all four cases: once the frame has run, the record names the scene being played.
        Assert.Equal("Test", world.Data.current_scene);
        Assert.NotNull(world.Scene.Find(TheGame.SpawnHolderName));
    }

    [Fact]
    public void Save_stores_the_scene_and_the_position_and_marks_the_record_for_a_restore()
    {
        FakeCharacter? character = null;
        using var world = LoopWorld.Start(build: (s, _) => character = s.CreateObject("Player").AddComponent<FakeCharacter>());
        world.Host.Step();
        character!.Transform.Position = new Vector3(1f, 2f, 3f);

        world.Game.Save();

        // The -1 is what makes the next start restore this position instead of using an entry.
        Assert.Equal(("Test", -1, new Vector3(1f, 2f, 3f)), (world.Data.current_scene, world.Data.current_entry_index, (Vector3)world.Data.current_pos));
        // The file carries the scene's name, and the next start of the scene reads it back.
        Assert.True(File.Exists(Path.Combine(Storage.DataFolder, "Testplayer.data")));
        // Drops the record held in memory, so the position found further down can only come from
        // the file.
        PlayerData.Unload();
        SaveSystem.Reset();
        var again = new HeadlessHost();
        again.Runtime.Scenes.Register(new CodeScene("Test", 5, s => s.CreateObject("Game").AddComponent<TheGame>()));
        again.Load("Test");
        // Loading alone brings the position back into the record; no frame has been stepped yet.
        Assert.Equal(new Vector3(1f, 2f, 3f), (Vector3)PlayerData.Get()!.current_pos);
        // This second host is not held by a using, so it is shut down by hand.
        again.Runtime.Shutdown();
    }

    [Fact]
    public void Two_seconds_after_death_the_loop_stops_for_good()
    {
        FakeCharacter? character = null;
        using var world = LoopWorld.Start(build: (s, _) => character = s.CreateObject("Player").AddComponent<FakeCharacter>(), frameTime: 0.1f);
        world.Host.Step();
        character!.Dead = true;

        // Still running 1.85 seconds after the death; the next 0.3 make 2.15 and cross the
        // 2-second limit.
        world.Host.StepSeconds(1.85f);
        Assert.True(world.Game.Enabled);
        world.Host.StepSeconds(0.3f);
        Assert.False(world.Game.Enabled);
        float hour = world.Data.day_time;
        world.Host.StepSeconds(10f);
        // Exactly the same hour, since a disabled loop no longer moves the clock.
        Assert.Equal(hour, world.Data.day_time);
    }

    [Fact]
    public void The_loop_spawns_the_sound_service_only_when_the_scene_has_none()
    {
        var template = new Template("audio", new SceneObject("Audio"));
        template.Root.AddComponent<TheAudio>();

        // The block ends the first world before the second starts. This scene has no TheAudio, so
        // the one found was spawned from the template.
        using (var world = LoopWorld.Start(build: (_, game) => game.GetComponent<TheGame>()!.audio_manager = template))
            Assert.Single(world.Scene.FindComponents<TheAudio>());

        // Here the scene brings its own TheAudio and the template is set as well; a count of two
        // would mean the loop had spawned another.
        using (var world = LoopWorld.Start(build: (s, game) =>
        {
            s.CreateObject("Own").AddComponent<TheAudio>();
            game.GetComponent<TheGame>()!.audio_manager = template;
        }))
            Assert.Single(world.Scene.FindComponents<TheAudio>());
    }
}
