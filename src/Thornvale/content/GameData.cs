/*
 * Groups the settings for time, light, music and item effects, which code reaches through the
 * static Get.
 */
using Thornvale.Platform;

namespace Thornvale;

/// <summary>The game-wide settings, held by the content root.</summary>
public class GameData
{
    public float game_time_mult = 24f;
    public float day_light_dir_intensity = 1f;
    public float day_light_ambient_intensity = 1f;
    public float night_light_dir_intensity = 0.2f;
    public float night_light_ambient_intensity = 0.5f;
    public bool rotate_shadows = true;
    public AudioClip[] music_playlist = [];
    public Template? item_take_fx;
    public Template? item_select_fx;
    public Template? item_merge_fx;

    /// <summary>
    /// Gives null while there is no TheData or it holds no data, so callers need a fallback.
    /// </summary>
    public static GameData? Get() => TheData.Get()?.data;
}
