namespace Thornvale.Platform;

/// <summary>
/// Plays one clip at a time. The playing flag follows the clip's length on the frame clock whatever the backend,
/// so game rules that wait for a sound behave the same with and without a sound card.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;

    /// <summary>0 is the most important, 256 the least; the least important goes quiet when voices run out.</summary>
    public int Priority = 128;

    public bool PlayOnStart;

    private int voice;
    private float sentVolume = -1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    /// <summary>Has a voice of the backend (false while silenced by more important sounds).</summary>
    internal bool Audible { get; private set; }

    // Copies of a template get their own voice.
    protected internal override void OnCreated() => voice = AudioOutput.NewVoice();

    private int Voice => voice != 0 ? voice : voice = AudioOutput.NewVoice();

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        if (Clip == null || Clip.Length <= 0f)
        {
            Stop();
            return;
        }
        Position = 0f;
        IsPlaying = true;
        Audible = false;
        if (AudioOutput.Claim(this))
        {
            Audible = true;
            sentVolume = Volume;
            AudioOutput.Backend.Play(Voice, Clip, Math.Clamp(Volume, 0f, 1f), Loop);
        }
    }

    public void Stop()
    {
        if (Audible) AudioOutput.Backend.Stop(Voice);
        Audible = false;
        IsPlaying = false;
        Position = 0f;
        AudioOutput.Release(this);
    }

    internal void Silence()
    {
        if (Audible) AudioOutput.Backend.Stop(Voice);
        Audible = false;
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || Clip == null) return;
        if (Audible && sentVolume != Volume)
        {
            sentVolume = Volume;
            AudioOutput.Backend.SetVolume(Voice, Math.Clamp(Volume, 0f, 1f));
        }
        if (Audible && Loop) AudioOutput.Backend.KeepLooping(Voice);
        Position += Time.DeltaTime;
        if (Position < Clip.Length) return;
        if (Loop) Position %= Clip.Length;
        else Stop();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
