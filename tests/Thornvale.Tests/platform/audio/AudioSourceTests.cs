/*
 * Checks when an AudioSource counts as playing and which sources hold an output voice, using a
 * SilentAudioBackend whose voices can be inspected. AudioOutput is static, so the constructor
 * resets it and installs a new backend for the test before the scene is made. Tests play sources,
 * step the host in frames of 0.02 s and compare the source's own state with the backend's voices.
 * The two can differ: a source may be playing without a voice.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class AudioSourceTests
{
    private readonly SilentAudioBackend backend = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Reset comes before the backend is set, so it cannot undo that assignment, and limits or
    /// volumes changed by an earlier test do not carry over.
    /// </summary>
    public AudioSourceTests()
    {
        AudioOutput.Reset();
        AudioOutput.Backend = backend;
        host = TestHosts.WithScene(frameTime: 0.02f);
    }

    /// <summary>
    /// At 1000 samples a second the array length equals the milliseconds: 0.5 s gives 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "tone") => new(name, new float[(int)(seconds * 1000)], 1000);

    /// <summary>
    /// A lower number means a more important sound: in the voices test 0 and 128 win over 200.
    /// </summary>
    private AudioSource Source(AudioClip? clip, int priority = 128)
    {
        var s = host.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Priority = priority;
        return s;
    }

    [Fact]
    public void The_playing_flag_follows_the_clips_length_and_stop_ends_it()
    {
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.IsPlaying);
        host.Step(24); // 0.48 s
        Assert.True(s.IsPlaying);
        // Two more frames reach 0.52 s, just past the clip's 0.5 s.
        host.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices); // its voice was given back

        s.Play();
        host.Step(5);
        s.Play(); // a new start runs the whole clip again
        // That makes 25 frames, 0.5 s, since the first Play but only 0.4 s since the second, so a
        // source still playing shows that the clip restarted.
        host.Step(20);
        Assert.True(s.IsPlaying);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, backend.ActiveVoices);
    }

    [Fact]
    public void A_loop_keeps_playing_past_its_length_and_a_missing_clip_plays_nothing()
    {
        var loop = Source(Clip(0.1f));
        loop.Loop = true;
        loop.Play();
        // One second is ten passes of the 0.1 s clip, so Position must have wrapped to stay below
        // its length.
        host.Step(50);
        Assert.True(loop.IsPlaying);
        Assert.True(loop.Position < 0.1f);
        Assert.True(backend.Voice(VoiceOf(loop))!.Value.loop);

        var none = Source(null);
        none.Play();
        Assert.False(none.IsPlaying);
        Assert.Equal(1, backend.ActiveVoices);
    }

    /// <summary>
    /// Finds the voice by clip reference and returns the first match, so it suits only sources that
    /// do not share a clip. The result is -1 when no voice has it.
    /// </summary>
    private int VoiceOf(AudioSource s)
    {
        for (int v = 0; v < 10000; v++) if (backend.Voice(v) is { } x && ReferenceEquals(x.clip, s.Clip)) return v;
        return -1;
    }

    /// <summary>
    /// Values outside the range go to the nearer end. NaN fails every ordered comparison, so a
    /// plain range check would let it through; here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void The_global_volume_is_kept_within_0_and_1_and_reaches_the_output(float set, float expected)
    {
        AudioOutput.Volume = set;
        Assert.Equal(expected, AudioOutput.Volume);
        Assert.Equal(expected, backend.MasterVolume);
    }

    [Fact]
    public void A_volume_change_while_playing_reaches_the_voice_and_switching_the_object_off_stops_it()
    {
        var s = Source(Clip(2f));
        s.Volume = 0.8f;
        s.Play();
        int v = VoiceOf(s);
        Assert.Equal(0.8f, backend.Voice(v)!.Value.volume);
        s.Volume = 0.3f;
        host.Step();
        Assert.Equal(0.3f, backend.Voice(v)!.Value.volume);
        // No frame runs after this, so switching the object off has to free the voice at once,
        // whereas the volume change above was given one step.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Null(backend.Voice(v));
    }

    [Fact]
    public void When_voices_run_out_the_least_important_sound_goes_quiet_but_keeps_its_time()
    {
        // With two voices, ambient (200) and music (0) fill both, hit (128) takes ambient's, and
        // minor (250) gets none.
        AudioOutput.MaxVoices = 2;
        var ambient = Source(Clip(1f, "ambient"), priority: 200);
        var music = Source(Clip(1f, "music"), priority: 0);
        ambient.Play();
        music.Play();
        var hit = Source(Clip(1f, "hit"), priority: 128);
        hit.Play();
        Assert.Equal(["hit", "music"], Heard());
        Assert.True(ambient.IsPlaying); // still timed, so rules waiting on it behave the same

        var minor = Source(Clip(1f, "minor"), priority: 250);
        minor.Play();
        Assert.Equal(["hit", "music"], Heard());
        Assert.True(minor.IsPlaying);

        hit.Stop();
        // The voice freed by hit goes to minor, the next to call Play; ambient does not get it
        // back at this point despite its better priority.
        minor.Play();
        Assert.Equal(["minor", "music"], Heard());
    }

    private List<string> Heard()
    {
        var names = new List<string>();
        for (int v = 0; v < 10000; v++) if (backend.Voice(v) is { } x) names.Add(x.clip.Name);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    [Fact]
    public void Copies_of_a_sounding_object_have_voices_of_their_own()
    {
        var s = Source(Clip(1f));
        s.Play();
        // Copied while the original sounds: if the copy took over its voice as well, the backend
        // would count one voice instead of two.
        var copy = host.Scene.Instantiate(s.Object, default, System.Numerics.Quaternion.Identity).GetComponent<AudioSource>()!;
        copy.Play();
        Assert.True(s.IsPlaying && copy.IsPlaying);
        Assert.Equal(2, backend.ActiveVoices);
    }
}
