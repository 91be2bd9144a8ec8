/*
 * Drives the settings panel through clicks, drags and key presses, then checks the effect on
 * audio, rendering and controls as well as what is stored in the preferences. Each test begins
 * with Open, which reaches the panel through the pause menu, so the game is paused until a test
 * resumes it. Input is set on the host first and takes effect when the host is stepped, which is
 * why a step stands between an input and its checks.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SettingsPanelTests
{
    private const string Card = "SettingsPanel/Card/";

    /// <summary>The gameplay screen with the controls, a sun and rain, paused on the settings panel as a player opens it.</summary>
    private static (UiWorld world, SettingsPanel panel, PlayerControls controls) Open()
    {
        var world = UiWorld.Start(build: scene =>
        {
            scene.CreateObject("Controls").AddComponent<PlayerControls>();
            scene.CreateObject("Sun").AddComponent(new DirectionalLight { Intensity = 1f, ShadowStrength = 0.9f });
            scene.CreateObject("Rain").AddComponent<RainDrops>();
        });
        // The settings are reached from the pause panel, which is still there when they close;
        // later steps rely on that to resume the game.
        world.Click("Gameplay/Pause");
        world.Click("PausePanel/Card/Settings");
        var panel = world.Get<SettingsPanel>("SettingsPanel");
        Assert.True(panel.IsVisible() && TheGame.Get()!.IsPaused());
        // Ownership of the world passes to the caller. The tests deconstruct the tuple, so each
        // adds a using declaration of its own to dispose of the world.
        return (world, panel, PlayerControls.Get()!);
    }

    private static AudioClip Clip(string name) => new(name, new float[60_000], 1000);

    /// <summary>
    /// Single throws unless exactly one voice plays the clip, so reading a volume also checks that
    /// the clip is playing and was not started twice.
    /// </summary>
    private static float Heard(AudioClip clip) => ((SilentAudioBackend)AudioOutput.Backend).Voices.Single(v => v.clip == clip).volume;

    [Fact]
    public void The_volume_sliders_are_heard_on_the_channels_while_they_move_and_are_stored_when_let_go()
    {
        var (world, panel, _) = Open();
        using var _w = world;
        var audio = TheAudio.Get()!;
        var tune = Clip("tune");
        var chop = Clip("chop");
        audio.PlayMusic(TheGame.MusicChannel, tune, TheAudio.DefaultMusicVolume, true);
        audio.PlaySFX("destruct", chop, 0.8f, true);
        world.Host.Step();
        // With both sliders still full, the clips are heard at the volumes they were played with;
        // these are the base values for the scaling below.
        Assert.Equal((0.4f, 0.8f), (Heard(tune), Heard(chop)));

        // Press the music slider's handle at its right end and drag it half way, still held.
        var track = world.Get<RectTransform>(Card + "MusicSlider").ScreenRect;
        world.Host.Input.Pointer = new Vector2(track.Right - 2f, track.Center.Y);
        world.Host.Input.HoldButton(0);
        world.Host.Step();
        world.Host.Input.Pointer = new Vector2(track.X + track.Width * 0.5f, track.Center.Y);
        world.Host.Step(2);
        // Half of 0.4 is 0.2, while the effect keeps its 0.8 because the sliders act on separate
        // channels. The comparison uses three decimals because the value comes from a pointer
        // position.
        Assert.Equal(0.2f, Heard(tune), 3);
        Assert.Equal(0.8f, Heard(chop), 3);
        Assert.Equal("50%", world.Get<UiText>(Card + "MusicValue").Text);
        // The sound has already changed, but the file must not exist while the button is held.
        // This also means nothing done earlier in the test may write a preference.
        Assert.False(File.Exists(Path.Combine(Storage.DataFolder, Preferences.FileName)));

        world.Host.Input.ReleaseButton(0);
        world.Host.Step();
        // The stored value is a whole percentage, 50, not the fraction 0.5.
        Assert.Contains("\"settings.music_volume\": 50", File.ReadAllText(Path.Combine(Storage.DataFolder, Preferences.FileName)));

        var fx = world.Get<RectTransform>(Card + "SfxSlider").ScreenRect;
        // The drag ends 40 pixels left of the track, so the slider has to stop at 0 instead of
        // going negative.
        world.Host.Drag(new Vector2(fx.Right - 2f, fx.Center.Y), new Vector2(fx.X - 40f, fx.Center.Y));
        world.Host.Step();
        Assert.Equal((0.2f, 0f), (Heard(tune), Heard(chop)));
        Assert.Equal((50, 0), (GameSettings.MusicVolume.Value, GameSettings.SfxVolume.Value));
        // The save's own volumes are the player's business in that save; the settings scale them.
        Assert.Equal((1f, 1f), (world.Data.music_volume, world.Data.sfx_volume));
    }

    [Fact]
    public void Each_quality_step_changes_what_the_renderer_draws_at_once()
    {
        var (world, panel, _) = Open();
        using var _w = world;
        var rain = world.Scene.FindComponent<RainDrops>()!;
        // Each row names a button and the state expected after it. Low switches off shadows, fog,
        // outlines and rain together; Middle draws half the drops, by integer division, so an odd
        // count rounds down.
        var cases = new (string button, int level, int shadowMap, bool fog, bool outlines, int drops)[]
        {
            ("QualityLow", RenderQuality.Low, 0, false, false, 0),
            ("QualityMiddle", RenderQuality.Middle, 1024, true, true, rain.drop_count / 2),
            ("QualityHigh", RenderQuality.High, 2048, true, true, rain.drop_count),
        };
        foreach (var c in cases)
        {
            world.Click(Card + c.button);
            var plan = RenderPlan.For(world.Scene);
            Assert.Equal((c.level, c.shadowMap, c.fog, c.outlines, c.drops),
                (GraphicsQuality.ShaderDetail, plan.ShadowMapSize, plan.Fog, plan.Outlines, rain.DrawnDrops));
            // At zero drops the object itself is switched off, and the later rows prove that it
            // comes back on.
            Assert.Equal(c.drops > 0, rain.Object.Find("Drops")!.ActiveSelf);
            Assert.Equal(c.level, GameSettings.Quality.Value);
            Assert.Equal(panel.choice_on, world.Get<UiImage>(Card + c.button).Color);
            Assert.Equal(PlayerTexts.Get($"settings.quality.note.{c.level}"), world.Get<UiText>(Card + "QualityNote").Text);
        }
    }

    [Fact]
    public void A_rebound_key_and_mouse_button_drive_the_controls_and_clicks_on_the_interface_do_not()
    {
        var (world, panel, controls) = Open();
        using var _w = world;
        var input = world.Host.Input;

        world.Click(Card + "Key_action_key1");
        // While a button waits for its new key the shield is up, and the label shows an ellipsis
        // until a key arrives.
        Assert.True(panel.IsCapturing && world.Find(Card + "CaptureShield").ActiveSelf);
        Assert.Equal("…", world.Get<UiText>(Card + "Key_action_key1/Label").Text);
        input.Tap(Key.K);
        world.Host.Step();
        Assert.Equal(Key.K, controls.action_key1);
        Assert.Equal("K", world.Get<UiText>(Card + "Key_action_key1/Label").Text);
        Assert.Equal("「互动」已设为「K」", panel.message!.Text);

        // The attack answers the middle mouse button, pressed anywhere while the button waits.
        world.Click(Card + "Key_attack_key1");
        input.Pointer = new Vector2(640, 360);
        input.TapButton(2);
        world.Host.Step();
        // Mouse buttons are bound as Key values like keyboard keys, so button 2 arrives as Mouse2.
        Assert.Equal(Key.Mouse2, controls.attack_key1);
        Assert.Equal("鼠标中键", world.Get<UiText>(Card + "Key_attack_key1/Label").Text);

        world.Click(Card + "Done");
        world.Host.StepSeconds(0.3f); // the panel fades out
        world.Click("PausePanel/Card/Resume");
        world.Host.StepSeconds(0.3f);
        Assert.False(TheGame.Get()!.IsPaused());
        input.Tap(Key.K);
        world.Host.Step();
        // The new key is tried only after the panel is closed and the game resumed, so this shows
        // the binding working in play and not just stored in the field.
        Assert.True(controls.IsPressAction());
        input.Tap(Key.Space);
        world.Host.Step();
        // Space was the action's key before the change. The new key replaces it, and the press of
        // K does not last into this step.
        Assert.False(controls.IsPressAction());

        input.Pointer = new Vector2(640, 400); // open ground
        input.TapButton(2);
        world.Host.Step();
        Assert.True(controls.IsPressAttack());
        // The same button is now pressed over a widget, so only the pointer's position differs
        // from the accepted attack above.
        input.Pointer = world.Get<RectTransform>("Gameplay/Search").ScreenRect.Center;
        input.TapButton(2);
        world.Host.Step();
        Assert.False(controls.IsPressAttack());

        // A new scene's controls start with the player's keys.
        var fresh = world.Scene.CreateObject("MoreControls").AddComponent<PlayerControls>();
        Assert.Equal((Key.K, Key.Mouse2), (fresh.action_key1, fresh.attack_key1));
    }

    [Fact]
    public void A_key_bound_twice_is_refused_with_a_message_and_escape_stops_the_wait_before_it_closes_the_panel()
    {
        var (world, panel, controls) = Open();
        using var _w = world;

        world.Click(Card + "Key_move_forward_key1");
        world.Host.Input.Tap(Key.Space);
        world.Host.Step();
        // Space already belongs to the action, so the old key W stays in the controls and no
        // preference is written for the refused choice.
        Assert.Equal(Key.W, controls.move_forward_key1);
        Assert.Equal("「空格」已用于「互动」，请换一个按键", panel.message!.Text);
        Assert.Equal(panel.refusal_color, panel.message.Color);
        Assert.False(Preferences.HasKey("settings.key.move_forward_key1"));

        world.Click(Card + "Key_move_forward_key1");
        world.Host.Input.Tap(Key.Escape);
        world.Host.Step();
        // The first Escape ends only the wait, leaving the panel open and the key as it was; the
        // second one closes the panel. The game stays paused, because closing the settings does
        // not resume it.
        Assert.False(panel.IsCapturing);
        Assert.True(panel.IsVisible());
        Assert.Equal(Key.W, controls.move_forward_key1);
        world.Host.Input.Tap(Key.Escape);
        world.Host.Step();
        Assert.False(panel.IsVisible());
        Assert.True(TheGame.Get()!.IsPaused());
    }

    [Fact]
    public void Reset_puts_every_key_back()
    {
        var (world, panel, controls) = Open();
        using var _w = world;
        // One keyboard key and one mouse button are changed, covering both kinds of input that a
        // reset has to undo.
        foreach (var (field, key) in new[] { ("cam_rotate_left", Key.Z), ("move_back_key2", Key.Mouse1) })
        {
            world.Click(Card + "Key_" + field);
            // Subtracting Mouse0 turns the key into a button index: Mouse1 gives 1. This relies on
            // the mouse keys having consecutive values.
            if (Input.IsMouseKey(key)) world.Host.Input.TapButton(key - Key.Mouse0);
            else world.Host.Input.Tap(key);
            world.Host.Step();
        }
        // Without this check the test could pass even if the rebinding had never happened.
        Assert.Equal((Key.Z, Key.Mouse1), (controls.cam_rotate_left, controls.move_back_key2));

        world.Click(Card + "ResetKeys");

        Assert.Equal((Key.Q, Key.Down), (controls.cam_rotate_left, controls.move_back_key2));
        // A reset removes the stored entries instead of writing the defaults into them, and this
        // goes through the whole list of bindings.
        Assert.DoesNotContain(ControlBindings.All, b => Preferences.HasKey(b.PreferenceKey));
        Assert.Equal("Q", world.Get<UiText>(Card + "Key_cam_rotate_left/Label").Text);
    }
}
