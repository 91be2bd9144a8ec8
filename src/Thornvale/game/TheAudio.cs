/*
 * Plays effects and music through audio sources created the first time a channel is used and kept
 * for reuse. PlaySFX and PlayMusic store the volume asked for, then set the source to that volume
 * times the player's level for its kind. RefreshVolume repeats the sum for all channels when
 * levels change. Callers reach the current instance through Get, which gives null before one is
 * created and after it is destroyed.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The one sound service of a scene: effects and music on named channels, one clip at a time per channel,
/// at the player's volumes.
/// </summary>
public class TheAudio : Component
{
    public const string ChannelPrefix = "AudioChannel-";
    public const int DefaultPriority = 128;
    public const float DefaultSfxVolume = 0.8f;
    public const float DefaultMusicVolume = 0.4f;

    public Dictionary<string, AudioSource> channels_sfx = new();
    public Dictionary<string, AudioSource> channels_music = new();
    /// <summary>
    /// The volume asked for on each channel, before the player's levels; RefreshVolume starts from
    /// it, so repeated changes do not compound.
    /// </summary>
    public Dictionary<string, float> channels_volume = new();

    private static TheAudio? instance;

    public static TheAudio? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        // Copies of a template would otherwise share the template's maps.
        channels_sfx = new();
        channels_music = new();
        channels_volume = new();
    }

    protected internal override void OnDestroyed()
    {
        // A newer service may already have taken over, and destroying the older one must not clear
        // it.
        if (instance == this) instance = null;
    }

    protected internal override void OnStart()
    {
        var data = PlayerData.Get();
        // Without a record the output volume stays as it was.
        if (data != null) AudioOutput.Volume = data.master_volume;
    }

    /// <summary>
    /// Replaces what the channel is playing only when priority is set. A volume of 0.8 with a
    /// record level of 0.5 and a settings level of 1 plays at 0.4.
    /// </summary>
    public void PlaySFX(string channel, AudioClip? sound, float vol = DefaultSfxVolume, bool priority = false)
    {
        if (string.IsNullOrEmpty(channel) || sound == null) return;
        channels_volume[channel] = vol;
        var source = GetOrCreate(channels_sfx, channel);
        // A sound without priority never cuts another.
        if (!priority && source.IsPlaying) return;
        source.Clip = sound;
        source.Volume = SfxVolume() * vol;
        source.Play();
    }

    /// <summary>
    /// Different music takes over the channel at once. Without loop it ends by itself, and
    /// IsMusicPlaying then turns false, which TheGame checks to pick the next track.
    /// </summary>
    public void PlayMusic(string channel, AudioClip? music, float vol = DefaultMusicVolume, bool loop = false)
    {
        if (string.IsNullOrEmpty(channel) || music == null) return;
        channels_volume[channel] = vol;
        var source = GetOrCreate(channels_music, channel);
        // The same music is never restarted.
        if (source.IsPlaying && source.Clip == music) return;
        source.Clip = music;
        source.Volume = MusicVolume() * vol;
        source.Loop = loop;
        source.Play();
    }

    public void StopMusic(string channel)
    {
        // The source stays in the map, ready for the next PlayMusic.
        if (channel != null && channels_music.TryGetValue(channel, out var source)) source.Stop();
    }

    public bool IsMusicPlaying(string channel) =>
        channel != null && channels_music.TryGetValue(channel, out var source) && source.IsPlaying;

    /// <summary>
    /// Needed after a change to the record's or the settings' volumes, since a source keeps the
    /// product worked out when it last started.
    /// </summary>
    public void RefreshVolume()
    {
        var data = PlayerData.Get();
        if (data != null) AudioOutput.Volume = data.master_volume;
        foreach (var (name, source) in channels_sfx)
            source.Volume = channels_volume.GetValueOrDefault(name, DefaultSfxVolume) * SfxVolume();
        foreach (var (name, source) in channels_music)
            source.Volume = channels_volume.GetValueOrDefault(name, DefaultMusicVolume) * MusicVolume();
    }

    /// <summary>
    /// Only looks up, so the result is null until the channel has first been used.
    /// </summary>
    public AudioSource? GetChannel(string channel) => channel != null ? channels_sfx.GetValueOrDefault(channel) : null;

    public AudioSource? GetMusicChannel(string channel) => channel != null ? channels_music.GetValueOrDefault(channel) : null;

    public bool DoesChannelExist(string channel) => channel != null && channels_sfx.ContainsKey(channel);

    public bool DoesMusicChannelExist(string channel) => channel != null && channels_music.ContainsKey(channel);

    /// <summary>A new silent source on a child object named after the channel; none for an empty name.</summary>
    public AudioSource? CreateChannel(string channel, int priority)
    {
        if (string.IsNullOrEmpty(channel)) return null;
        var holder = Scene!.CreateObject(ChannelPrefix + channel, Object);
        var source = holder.AddComponent<AudioSource>();
        source.Loop = false;
        source.Priority = priority;
        return source;
    }

    /// <summary>
    /// Expects a channel name that is not empty, as both callers check; CreateChannel would return
    /// null otherwise. CreateChannel does not register its source, so that happens here.
    /// </summary>
    private AudioSource GetOrCreate(Dictionary<string, AudioSource> channels, string channel)
    {
        if (channels.TryGetValue(channel, out var source)) return source;
        source = CreateChannel(channel, DefaultPriority)!;
        channels[channel] = source;
        return source;
    }

    // Without a record the channels play at their own volumes; the player's settings scale every save's alike.
    private static float SfxVolume() => (PlayerData.Get()?.sfx_volume ?? 1f) * GameSettings.SfxLevel;

    private static float MusicVolume() => (PlayerData.Get()?.music_volume ?? 1f) * GameSettings.MusicLevel;
}
