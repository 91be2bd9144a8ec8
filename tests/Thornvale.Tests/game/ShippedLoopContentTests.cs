/*
 * Runs the shipped loading scene and GameLoop template in headless hosts, so mistakes in the
 * assets show up as well as mistakes in code. The first test counts frames until the loading scene
 * hands over to build index 1; the second spawns the template as the world's only game loop and
 * follows one rain from start to lightning flash.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The loading scene and the game-loop template as shipped in assets/.</summary>
public class ShippedLoopContentTests
{
    [Fact]
    public void The_loading_scene_shows_a_tip_and_counts_to_100_before_opening_build_index_1()
    {
        SynthClips.Register();
        var store = ShippedContent.Load();
        ContentStore.Current = store;
        var host = new HeadlessHost(content: store);
        // An empty scene takes build index 1, so the hand-over has a destination without building
        // the real island.
        host.Runtime.Scenes.Register(new CodeScene("Island", 1, _ => { }));
        var scene = host.Load("Loading");
        Assert.Equal(2, scene.BuildIndex);
        var screen = scene.FindComponent<LoadScene>()!;
        var bar = screen.slider!;

        host.Step();
        Assert.NotEmpty(screen.tipsText!.Text);
        // The shipped tips pass through PlayerTexts before display, so the shown text is compared
        // with their looked-up forms.
        Assert.Contains(screen.tipsText.Text, screen.tipsString.Select(PlayerTexts.Get));
        var fills = new List<float>();
        while (host.Scene == scene && fills.Count < 500)
        {
            // Read before each step, so the last entry is the fill shown just before the scene
            // changed.
            fills.Add(bar.FillAmount);
            host.Step();
        }

        Assert.Equal("Island", host.Scene.Name);
        Assert.Equal(1f, fills[^1]);
        Assert.InRange(fills.Count, 100, 110);
        Assert.Empty(store.Errors);
    }

    [Fact]
    public void The_game_loop_template_brings_its_sound_service_and_shows_rain_when_it_comes()
    {
        var store = ShippedContent.Load();
        var template = store.FindTemplate("GameLoop");
        Assert.NotNull(template);
        Assert.Empty(store.Errors);

        // The template carries its own TheGame, so the world must not add a second one.
        using var world = LoopWorld.Start(frameTime: 0.25f, withGame: false, build: (scene, _) => scene.Spawn(template));
        world.Host.Step();
        var loop = TheGame.Get()!;
        Assert.Equal("GameLoop", loop.Object.Name);
        Assert.NotNull(TheAudio.Get());
        Assert.NotNull(TheRender.Get());
        var rain = loop.rain_eff!;
        Assert.False(rain.ActiveSelf);

        // A probability of 1 takes chance out of whether it rains; 21 s is 84 frames of 0.25 s.
        loop.rain_probability = 1f;
        world.Host.StepSeconds(21f);
        Assert.True(loop.is_rain);
        Assert.True(rain.ActiveSelf);
        Assert.NotEmpty(rain.GetComponentsInChildren<MeshRenderer>());
        // The flash comes within nine seconds of the rain and goes six seconds later.
        var flash = rain.Find("Flash")!;
        // Forty frames are 10 s, a second more than the longest wait for the flash.
        Assert.True(world.Host.StepUntil(() => flash.ActiveSelf, 40));
        world.Host.StepSeconds(6.5f);
        Assert.False(flash.ActiveSelf);
    }
}
