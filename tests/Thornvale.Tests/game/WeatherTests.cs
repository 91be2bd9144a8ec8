/*
 * Runs the game loop over long stretches of simulated time and measures how long it stays dry and
 * how long it rains. WithRain starts a seeded world with a chosen probability, and Spells steps it
 * and cuts the time at each change of is_rain. The seeds keep the averages repeatable, so the
 * ranges don't fail by luck.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class WeatherTests
{
    /// <summary>Lengths of the dry and the wet spells seen over a stretch of play.</summary>
    private static (List<float> dry, List<float> wet) Spells(LoopWorld world, float seconds)
    {
        var dry = new List<float>();
        var wet = new List<float>();
        bool raining = world.Game.is_rain;
        float since = 0f, dt = world.Host.FrameTime;
        for (float t = 0f; t < seconds; t += dt)
        {
            world.Host.Step();
            since += dt;
            // A spell is stored only when the state flips, so the one still running at the end is
            // dropped and a world without rain gives two empty lists.
            if (world.Game.is_rain == raining) continue;
            (raining ? wet : dry).Add(since);
            raining = world.Game.is_rain;
            since = 0f;
        }
        return (dry, wet);
    }

    /// <summary>
    /// The effect array is a one-slot out parameter: the rain object is created inside the build
    /// callback and handed back through it.
    /// </summary>
    private static LoopWorld WithRain(float probability, float frameTime, int seed, SceneObject[]? effect = null) =>
        LoopWorld.Start(frameTime: frameTime, seed: seed, build: (scene, game) =>
        {
            var rain = scene.CreateObject("Rain");
            if (effect != null) effect[0] = rain;
            var loop = game.GetComponent<TheGame>()!;
            loop.rain_probability = probability;
            loop.rain_eff = rain;
        });

    [Theory]
    [InlineData(0.25f)]        // four frames a second
    [InlineData(1f / 60f)]     // the same weather at sixty
    public void Rain_comes_once_in_ten_dry_windows_on_average_and_lasts_two_minutes(float frameTime)
    {
        using var world = WithRain(0.1f, frameTime, seed: 11);

        // A dry and wet cycle averages about 320 s, so 80,000 s gives some 250 rains and 16,000 s
        // about 50; the shorter run keeps sixty frames a second affordable.
        var (dry, wet) = Spells(world, frameTime > 0.1f ? 80_000f : 16_000f);

        // One chance in ten per 20 s window: 200 s of dry weather on average between two rains.
        Assert.InRange(dry.Average(), 170f, 235f);
        Assert.All(wet, w => Assert.Equal(TheGame.RainDuration, w, 0));
        Assert.All(dry, d => Assert.True(d > TheGame.RainWindow));
    }

    [Fact]
    public void A_certain_chance_rains_after_every_dry_window_and_none_never_rains()
    {
        var effect = new SceneObject[1];
        using (var world = WithRain(1f, 0.25f, seed: 3, effect))
        {
            world.Host.Step();
            Assert.False(effect[0].ActiveSelf);
            var (dry, wet) = Spells(world, 700f);
            Assert.All(dry, d => Assert.InRange(d, 20f, 20.6f));
            Assert.All(wet, w => Assert.Equal(120f, w, 0));
            // One cycle takes a little over 140 s, so 700 s holds four complete rains and perhaps
            // a fifth.
            Assert.True(wet.Count >= 4);
            Assert.Equal(world.Game.is_rain, effect[0].ActiveSelf);
        }
        using (var world = WithRain(0f, 0.25f, seed: 3))
        {
            var (dry, wet) = Spells(world, 2000f);
            Assert.Empty(dry);
            Assert.Empty(wet);
        }
    }

    [Fact]
    public void Stopping_the_rain_early_cancels_its_pending_stop_so_the_next_rain_runs_its_full_time()
    {
        using var world = WithRain(1f, 0.25f, seed: 3);
        world.Host.StepUntil(() => world.Game.is_rain, 200);
        world.Host.StepSeconds(30f);
        world.Game.StopRain();
        Assert.Equal((false, 0f), (world.Game.is_rain, world.Game.rain_time));

        world.Host.StepUntil(() => world.Game.is_rain, 200);
        // The first rain's own stop was due 120 s after its start, roughly 70 s into this second
        // rain. Going 100 s in passes that moment while staying short of the second rain's end.
        world.Host.StepSeconds(100f);
        Assert.True(world.Game.is_rain);
    }
}
