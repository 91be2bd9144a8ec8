/*
 * Keeps a table from voice number to the clip, volume and loop flag last started there, so calls
 * to the output can be checked without a device. Time ends nothing here: an entry stays until Stop
 * or Shutdown removes it, and AudioSource is what stops a clip whose length has passed.
 */
namespace Thornvale.Platform;

/// <summary>Plays nothing, but remembers what each voice would be playing, for tests and machines without sound.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip clip, float volume, bool loop)> voices = new();

    public string Name => "silent";

    public float MasterVolume { get; private set; } = 1f;

    /// <summary>
    /// Neither Stop nor Shutdown lowers this: starting voice 3 twice gives 2 here but 1 in
    /// ActiveVoices.
    /// </summary>
    public int PlayCount { get; private set; }

    public (AudioClip clip, float volume, bool loop)? Voice(int voice) => voices.TryGetValue(voice, out var v) ? v : null;

    public int ActiveVoices => voices.Count;

    /// <summary>What every voice is playing now.</summary>
    public IEnumerable<(AudioClip clip, float volume, bool loop)> Voices => voices.Values;

    public void Play(int voice, AudioClip clip, float volume, bool loop)
    {
        voices[voice] = (clip, volume, loop);
        PlayCount++;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVolume(int voice, float volume)
    {
        // A voice with no entry is ignored, since there is no clip to store beside the volume.
        if (voices.TryGetValue(voice, out var v)) voices[voice] = v with { volume = volume };
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void KeepLooping(int voice) { }

    public void Shutdown() => voices.Clear();
}
