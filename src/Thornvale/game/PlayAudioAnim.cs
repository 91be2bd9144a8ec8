/*
 * Passes animation events on to the scene's TheAudio, if there is one, on a channel and volume
 * that events can change; sounds cut in with priority, and music loops.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Lets animation events play sounds through the sound service.</summary>
public class PlayAudioAnim : Component
{
    public string channel = "animation";
    public float volume = 0.8f;

    public void PlaySound(AudioClip clip) => TheAudio.Get()?.PlaySFX(channel, clip, volume, true);

    public void PlayMusic(AudioClip clip) => TheAudio.Get()?.PlayMusic(channel, clip, volume, true);

    public void SetChannel(string channel) => this.channel = channel;

    public void SetVolume(float vol) => volume = vol;
}
