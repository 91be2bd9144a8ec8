/*
 * Tests the Lightning component, which drives the PointLight on its own object through random
 * flashes. On an idle frame it may start a flash, picking a target intensity and a speed from the
 * given ranges; the light then rises to the target, falls to zero and the component is idle again.
 * GameRandom is seeded before each scene is made, so the random choices repeat from run to run.
 * The tests follow isActive and the light's intensity frame by frame.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class LightningTests
{
    /// <summary>
    /// Adds the light first, dark, so that it is already on the object when Lightning joins it.
    /// </summary>
    private static Lightning Flasher(HeadlessHost host, float percentage, Vector2 intensity, Vector2 speed)
    {
        var obj = host.Scene.CreateObject("Lightning");
        obj.AddComponent(new PointLight { Intensity = 0f });
        return obj.AddComponent(new Lightning { lightningPercentage = percentage, intensity = intensity, speed = speed });
    }

    [Theory]
    [InlineData(1f, 0.0, 0.0)]      // the default never flashes
    [InlineData(100f, 0.97, 1.0)]   // 99 frames in 100
    [InlineData(51f, 0.45, 0.55)]   // (p - 1) / 100
    public void A_flash_starts_with_chance_p_minus_one_in_a_hundred_on_each_idle_frame(float percentage, double low, double high)
    {
        GameRandom.Seed(21);
        var host = TestHosts.WithScene(frameTime: 0.02f);
        // Up in one frame and down in the next, so most frames are idle.
        var flasher = Flasher(host, percentage, new Vector2(1f, 1f), new Vector2(100f, 100f));
        host.Step();
        int idle = 0, started = 0;
        for (int i = 0; i < 6000; i++)
        {
            // Read before the step, because only a frame that begins idle can start a flash.
            // Counting the frames of a running flash as well would lower the measured share.
            bool wasIdle = !flasher.isActive;
            host.Step();
            if (!wasIdle) continue;
            idle++;
            if (flasher.isActive) started++;
        }
        Assert.InRange(started / (double)idle, low, high);
    }

    [Fact]
    public void A_flash_rises_to_its_target_falls_to_dark_and_only_then_allows_another()
    {
        GameRandom.Seed(4);
        var host = TestHosts.WithScene(frameTime: 0.02f);
        var flasher = Flasher(host, 100f, new Vector2(10f, 50f), new Vector2(2f, 5f));
        var light = flasher.GetComponent<PointLight>()!;
        host.StepUntil(() => flasher.isActive, 100);
        // Kept from the start of the flash, to compare with on each later frame: a second flash
        // would pick a new target.
        float target = flasher.targetIntensity, peak = 0f;
        Assert.InRange(target, 10f, 50f);
        Assert.InRange(flasher.targetSpeed, 2f, 5f);

        while (flasher.isActive)
        {
            Assert.Equal(target, flasher.targetIntensity); // no second flash meanwhile
            peak = Math.Max(peak, light.Intensity);
            // Stepped last, so each intensity recorded above belongs to a frame in which the flash
            // was still active.
            host.Step();
        }
        // The last step of the rise may pass the target, so the peak can be above it, whereas the
        // fall must end at exactly zero.
        Assert.True(peak >= target);
        Assert.Equal(0f, light.Intensity);
    }

    [Fact]
    public void Hiding_the_lightning_mid_flash_ends_the_flash_so_it_flashes_again_when_shown()
    {
        GameRandom.Seed(9);
        var host = TestHosts.WithScene(frameTime: 0.02f);
        var flasher = Flasher(host, 100f, new Vector2(40f, 50f), new Vector2(2f, 2f));
        host.StepUntil(() => flasher.isActive, 100);
        // Three frames at speed 2 cannot reach a target of at least 40, so the flash is surely
        // still rising when it is hidden.
        host.Step(3);

        flasher.Object.SetActive(false);
        // No step in between: switching the object off must itself clear the flash and darken the
        // light.
        Assert.Equal((false, 0f), (flasher.isActive, flasher.GetComponent<PointLight>()!.Intensity));
        flasher.Object.SetActive(true);
        Assert.True(host.StepUntil(() => flasher.GetComponent<PointLight>()!.Intensity > 0f, 20));
    }
}
