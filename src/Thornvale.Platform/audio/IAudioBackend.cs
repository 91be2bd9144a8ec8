namespace Thornvale.Platform;

/// <summary>Where sound goes: the audio device, or nowhere. Voices are numbered by the caller.</summary>
public interface IAudioBackend
{
    string Name { get; }

    /// <summary>Starts the clip on the voice from its beginning, replacing what the voice played.</summary>
    void Play(int voice, AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void SetVolume(int voice, float volume);

    void SetMasterVolume(float volume);

    /// <summary>Once per frame for each looping voice, so a device can restart a loop that ran out.</summary>
    void KeepLooping(int voice);

    void Shutdown();
}
