/*
 * Plays clips on numbered voices through Raylib. Create opens the device and returns either this
 * backend or a silent one, so an instance exists only once the device is ready. Play turns a clip
 * into a Raylib sound the first time it is needed, then gives the voice an alias of it with its
 * own volume and playback. Both dictionaries hold native handles until Shutdown frees them.
 */
#pragma warning disable RS0030 // the window layer talks to Raylib
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>Sound through the machine's audio device: one Raylib sound per clip, an alias of it per playing voice.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = new();
    /// <summary>
    /// Keyed by the caller's voice number; an entry outlives Stop, so playing the same clip again
    /// reuses its alias.
    /// </summary>
    private readonly Dictionary<int, (AudioClip clip, Sound alias)> voices = new();

    private RaylibAudioBackend() { }

    public string Name => "audio device";

    /// <summary>Opens the audio device; without one the game goes on silent, saying so once.</summary>
    public static IAudioBackend Create()
    {
        // The one line below says it; Raylib's own warning about the device would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        Log.Info("No audio device could be opened; the game runs without sound");
        return new SilentAudioBackend();
    }

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.StopSound(v.alias);
            // The alias is kept while the clip stays the same; for another clip it is freed, so
            // the lookup below misses and loads a new one.
            if (v.clip != clip)
            {
                Raylib.UnloadSoundAlias(v.alias);
                voices.Remove(voice);
            }
        }
        if (!voices.TryGetValue(voice, out v))
        {
            v = (clip, Raylib.LoadSoundAlias(SoundOf(clip)));
            voices[voice] = v;
        }
        Raylib.SetSoundVolume(v.alias, volume);
        Raylib.PlaySound(v.alias);
    }

    public void Stop(int voice)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.StopSound(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void KeepLooping(int voice)
    {
        // A Raylib sound ends by itself; looping comes from calling this repeatedly, which
        // restarts a voice that has run out.
        if (voices.TryGetValue(voice, out var v) && !Raylib.IsSoundPlaying(v.alias)) Raylib.PlaySound(v.alias);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        // Clamped first, because a sample past full scale would not fit the cast: 1.5 becomes 1
        // and then 32767.
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            s = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        sounds[clip] = s;
        return s;
    }

    public void Shutdown()
    {
        // Aliases share the sample data of their source sounds, so they go first.
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.alias);
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        voices.Clear();
        sounds.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
