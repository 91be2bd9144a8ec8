namespace Thornvale.Platform;

/// <summary>
/// The one sound output of the game: the backend the host chose, the global volume and the voice budget. When more
/// sources play than there are voices, the least important (highest priority number) goes quiet.
/// </summary>
public static class AudioOutput
{
    private static IAudioBackend backend = new SilentAudioBackend();
    private static float volume = 1f;
    private static int nextVoice = 1;
    private static readonly List<AudioSource> audible = new();

    public static IAudioBackend Backend
    {
        get => backend;
        set
        {
            backend.Shutdown();
            backend = value ?? new SilentAudioBackend();
            backend.SetMasterVolume(volume);
            audible.Clear();
        }
    }

    public static int MaxVoices { get; set; } = 32;

    /// <summary>The global output volume, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            backend.SetMasterVolume(volume);
        }
    }

    /// <summary>Back to a silent backend at full volume (tests start here).</summary>
    public static void Reset()
    {
        Backend = new SilentAudioBackend();
        Volume = 1f;
        MaxVoices = 32;
    }

    internal static int NewVoice() => nextVoice++;

    /// <summary>Whether the source gets a voice; may silence a less important one.</summary>
    internal static bool Claim(AudioSource source)
    {
        audible.RemoveAll(s => !s.IsPlaying || !s.Audible);
        if (audible.Contains(source)) return true;
        if (audible.Count >= MaxVoices)
        {
            AudioSource? weakest = null;
            foreach (var s in audible)
                if (weakest == null || s.Priority > weakest.Priority) weakest = s;
            if (weakest == null || weakest.Priority <= source.Priority) return false;
            weakest.Silence();
            audible.Remove(weakest);
        }
        audible.Add(source);
        return true;
    }

    internal static void Release(AudioSource source) => audible.Remove(source);
}
