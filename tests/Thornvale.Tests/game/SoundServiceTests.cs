/*
 * Checks TheAudio's effect and music channels, their volumes, and the playlist that the game loop
 * runs through it. WithAudio starts a loop world with the service in the scene and steps one
 * frame, so start-up work is done before a test looks. A channel's loudness is its own volume
 * times the record's effect or music volume, while the master volume goes to the static
 * AudioOutput. Playback runs on stepped frames, so clip lengths turn into frame counts.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SoundServiceTests
{
    /// <summary>
    /// At 1000 samples a second the array length sets the duration: half a second is 500 samples,
    /// all silent.
    /// </summary>
    private static AudioClip Clip(string name, float seconds = 1f) => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// The caller must dispose the returned world, which is why the tests bind it to a using
    /// variable.
    /// </summary>
    private static (LoopWorld world, TheAudio audio) WithAudio(GameData? settings = null, Action<PlayerData>? record = null)
    {
        var world = LoopWorld.Start(settings: settings, record: record, build: (scene, _) => scene.CreateObject("Audio").AddComponent<TheAudio>());
        world.Host.Step();
        return (world, TheAudio.Get()!);
    }

    [Fact]
    public void A_channel_is_a_child_source_made_on_first_use()
    {
        var (world, audio) = WithAudio();
        using var _ = world;
        Assert.False(audio.DoesChannelExist("UI"));
        Assert.Null(audio.CreateChannel("", 128));

        audio.PlaySFX("UI", Clip("click"), 0.8f, true);

        var source = audio.GetChannel("UI")!;
        Assert.Equal(("AudioChannel-UI", audio.Object), (source.Object.Name, source.Object.Parent));
        Assert.Equal((128, false, true), (source.Priority, source.Loop, source.IsPlaying));
        // Effect and music channels are looked up separately, so an effect channel never answers
        // to a music query.
        Assert.False(audio.DoesMusicChannelExist("UI"));
        audio.PlaySFX("", Clip("x"), 1f, true);
        audio.PlaySFX("item", null, 1f, true);
        // With no clip to play, not even the channel is made.
        Assert.False(audio.DoesChannelExist("item"));
    }

    [Theory]
    [InlineData(false, "first")]   // a sound without priority never cuts another
    [InlineData(true, "second")]
    public void A_second_effect_on_a_busy_channel_plays_only_with_priority(bool priority, string playing)
    {
        var (world, audio) = WithAudio();
        using var _ = world;
        audio.PlaySFX("destruct", Clip("first"), 0.8f, false);
        // Ten frames are 0.2 s of a one-second clip, so the channel is still busy.
        world.Host.Step(10);

        audio.PlaySFX("destruct", Clip("second"), 0.5f, priority);

        Assert.Equal(playing, audio.GetChannel("destruct")!.Clip!.Name);
        // The requested volume is stored even when the sound itself is refused.
        Assert.Equal(0.5f, audio.channels_volume["destruct"]);
    }

    [Fact]
    public void Music_is_not_restarted_by_the_same_clip_but_switches_to_another()
    {
        var (world, audio) = WithAudio(record: data => data.music_volume = 0.5f);
        using var _ = world;
        var tune = Clip("tune", 5f);
        audio.PlayMusic("music", tune, 0.4f, true);
        // Moves playback off the start, so a restart would show as a changed position.
        world.Host.Step(20);
        var source = audio.GetMusicChannel("music")!;
        float position = source.Position;

        audio.PlayMusic("music", tune, 1f, false);
        // Repeating the clip ignores the new volume and loop flag too: the volume stays 0.4 × 0.5
        // = 0.2, where the new request would have given 0.5.
        Assert.Equal((position, 0.2f, true), (source.Position, source.Volume, source.Loop));

        audio.PlayMusic("music", Clip("other"), 0.4f, false);
        Assert.Equal(("other", 0f, false), (source.Clip!.Name, source.Position, source.Loop));
        audio.StopMusic("music");
        Assert.False(audio.IsMusicPlaying("music"));
    }

    [Fact]
    public void Refreshing_applies_the_record_volumes_to_every_channel()
    {
        var (world, audio) = WithAudio(record: data => data.master_volume = 0.7f);
        using var _ = world;
        Assert.Equal(0.7f, AudioOutput.Volume);
        audio.PlaySFX("craft", Clip("saw"), 0.6f, true);
        audio.PlayMusic("music", Clip("tune"), 0.3f, true);
        // Put straight into the music table, so no volume is stored for it and the refresh has to
        // fall back on a default.
        audio.channels_music["drums"] = audio.CreateChannel("drums", 128)!; // never given a volume

        var data = world.Data;
        (data.master_volume, data.sfx_volume, data.music_volume) = (0f, 0.5f, 0.25f);
        audio.RefreshVolume();

        Assert.Equal(0f, AudioOutput.Volume);
        Assert.Equal(0.6f * 0.5f, audio.GetChannel("craft")!.Volume, 5);
        Assert.Equal(0.3f * 0.25f, audio.GetMusicChannel("music")!.Volume, 5);
        // The fallback volume is 0.4, giving 0.4 × 0.25 = 0.1.
        Assert.Equal(0.4f * 0.25f, audio.GetMusicChannel("drums")!.Volume, 5);
        // The stored volume stays unscaled, so repeated refreshes do not multiply the record's
        // volume in again.
        Assert.Equal(0.6f, audio.channels_volume["craft"]);
    }

    [Fact]
    public void The_loop_keeps_playlist_music_playing_once_at_a_time()
    {
        var playlist = new[] { Clip("a", 0.5f), Clip("b", 0.5f) };
        var (world, audio) = WithAudio(settings: new GameData { music_playlist = playlist }, record: data => data.music_volume = 0.5f);
        using var _ = world;
        var source = audio.GetMusicChannel(TheGame.MusicChannel)!;
        Assert.True(source.IsPlaying);
        Assert.Equal((0.2f, false), (source.Volume, source.Loop));

        var backend = (SilentAudioBackend)AudioOutput.Backend;
        var played = new List<string> { source.Clip!.Name };
        // Taken while the first tune is already playing, so only later starts raise the count;
        // that first tune is entered in the list by hand.
        int plays = backend.PlayCount, silentFrames = 0;
        for (int i = 0; i < 400; i++)
        {
            world.Host.Step();
            if (!source.IsPlaying) silentFrames++;
            // Comparing play counts instead of clip names also catches the same tune being picked
            // twice in a row.
            if (backend.PlayCount == plays) continue;
            plays = backend.PlayCount;
            played.Add(source.Clip!.Name);
        }
        // A tune ends after the loop's turn in a frame; the next starts on the following frame.
        Assert.InRange(silentFrames, 0, played.Count);
        // 8 s of half-second tunes: a new pick each time one ends, both tunes heard.
        Assert.InRange(played.Count, 15, 17);
        Assert.Contains("a", played);
        Assert.Contains("b", played);
    }
}
