using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The game loop of a game scene: makes the scene's services and the save record exist, rebuilds the player's
/// changes on the first frame, and every frame runs the clock, the weather, the music and the durability pass.
/// </summary>
public class TheGame : Component
{
    public const string SpawnHolderName = "SaveFileSpawns";
    public const string MusicChannel = "music";
    public const float MusicVolume = 0.4f;

    // Rain may begin once per dry window of this many seconds; once begun it lasts RainDuration.
    public const float RainWindow = 20f;
    public const float RainDuration = 120f;
    private const float GameOverDelay = 2f;
    private const float DefaultGameTimeMult = 24f;

    public Template? ui_canvas;
    public Template? ui_canvas_mobile;
    public Template? audio_manager;
    public Template? action_selector;
    public SceneObject? rain_eff;
    public float rain_probability = 0.1f;
    public bool paused;
    public float death_timer;
    public float speed_multiplier = 1f;
    public float rain_time;
    public bool is_rain;
    public Action<bool>? onPause;

    /// <summary>
    /// Items made (a positive quantity) or used up (a negative one) by a rule: what a tally of the player's play
    /// reads, and how a long run proves that no item appears or vanishes outside the rules.
    /// </summary>
    public Action<string, int, ItemFlowCause>? onItemFlow;

    private static TheGame? instance;
    private readonly DurabilityPass durability = new();
    private SceneObject? spawn_holder;

    public static TheGame? Get() => instance;

    public static void ReportItemFlow(string? item_id, int quantity, ItemFlowCause cause)
    {
        if (!string.IsNullOrEmpty(item_id) && quantity != 0) instance?.onItemFlow?.Invoke(item_id, quantity, cause);
    }

    /// <summary>The game always takes its touch-screen branches, with the mouse as the first finger.</summary>
    public static bool IsMobile() => true;

    /// <summary>The character, found on the first frame when the scene has one.</summary>
    public IGameCharacter? Character { get; set; }

    /// <summary>The following camera, found on the first frame when the scene has one.</summary>
    public IGameCamera? CameraRig { get; set; }

    /// <summary>Spoils items and wears out constructions that lie in the world.</summary>
    public IWorldWear? WorldWear { get; set; }

    /// <summary>The holder of the objects rebuilt from the record; made on the first frame.</summary>
    public SceneObject? SpawnHolder => spawn_holder;

    protected internal override void OnCreated()
    {
        instance = this;
        // Save files are named after the active scene, so the record is read only once the names are wired.
        var scenes = Scene!.Runtime.Scenes;
        SaveSystem.ActiveSceneName = () => scenes.ActiveName;
        SceneNav.LoadScene = name => scenes.Load(name);
        if (ui_canvas_mobile != null && !Scene!.Has<TheUI>()) Scene.Spawn(ui_canvas_mobile);
        PlayerData.LoadLast();
        if (audio_manager != null && !Scene!.Has<TheAudio>()) Scene.Spawn(audio_manager);
        if (action_selector != null && !Scene!.Has<ActionSelector>()) Scene.Spawn(action_selector);
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnStart()
    {
        var scene = Scene!;
        Character ??= scene.FindComponent<IGameCharacter>();
        CameraRig ??= scene.FindComponent<IGameCamera>();
        var data = PlayerData.Get()!;
        if (!string.IsNullOrEmpty(data.current_scene) && data.current_entry_index < 0 && data.current_scene == scene.Name)
        {
            Character?.MoveTo(data.current_pos);
            CameraRig?.MoveToTarget(data.current_pos);
        }
        data.current_scene = scene.Name;
        // Dropped items, constructions and plants of this scene are spawned under it as their classes land.
        spawn_holder = scene.CreateObject(SpawnHolderName);
        foreach (var (uid, dropped) in data.dropped_items)
            if (dropped != null && dropped.scene == scene.Name) Item.Spawn(uid, spawn_holder);
        foreach (var (uid, built) in data.built_constructions)
            if (built != null && built.scene == scene.Name) Construction.Spawn(uid, spawn_holder);
        foreach (var (uid, sowed) in data.sowed_plants)
            if (sowed != null && sowed.scene == scene.Name) Plant.Spawn(uid, spawn_holder);
        WorldWear ??= new SceneWear();
        if (rain_eff != null && !is_rain) rain_eff.SetActive(false);
        // The scene opens with a fade from black.
        var fade = BlackPanel.Get();
        if (fade != null)
        {
            fade.Show(true);
            fade.Hide(false);
        }
    }

    protected internal override void OnUpdate()
    {
        if (paused) return;
        var data = PlayerData.Get();
        if (data == null) return;
        float dt = Time.DeltaTime;

        if (Character is { IsDead: true })
        {
            death_timer += dt;
            // The loop stops for good; the game-over panel offers the only ways on.
            if (death_timer > GameOverDelay)
            {
                Enabled = false;
                TheUI.Get()?.ShowGameOver();
            }
        }

        float hours = GetGameTimeSpeedPerSec() * dt;
        AdvanceClock(data, hours);
        UpdateWeather(dt);
        KeepMusicPlaying();
        durability.Run(data, hours, WorldWear);
    }

    private static void AdvanceClock(PlayerData data, float hours)
    {
        data.day_time += hours;
        if (data.day_time >= 24f)
        {
            // Midnight starts the new day at 0, whatever the overshoot.
            data.day_time = 0f;
            data.day++;
        }
    }

    /// <summary>
    /// One draw per dry window, so how often it rains does not depend on the frame rate: with chance p per
    /// window the mean dry spell is RainWindow / p seconds.
    /// </summary>
    private void UpdateWeather(float dt)
    {
        rain_time += dt;
        if (is_rain || rain_time <= RainWindow) return;
        rain_time = 0f;
        if (GameRandom.NextDouble() < rain_probability) StartRain();
    }

    private void StartRain()
    {
        if (rain_eff != null && !rain_eff.ActiveSelf) rain_eff.SetActive(true);
        is_rain = true;
        Invoke(nameof(StopRain), RainDuration, StopRain);
    }

    public void StopRain()
    {
        CancelInvoke(nameof(StopRain));
        if (rain_eff != null) rain_eff.SetActive(false);
        is_rain = false;
        rain_time = 0f;
    }

    private void KeepMusicPlaying()
    {
        var playlist = GameData.Get()?.music_playlist;
        var audio = TheAudio.Get();
        if (playlist == null || playlist.Length == 0 || audio == null) return;
        if (audio.IsMusicPlaying(MusicChannel)) return;
        var clip = playlist[GameRandom.Range(0, playlist.Length)];
        audio.PlayMusic(MusicChannel, clip, MusicVolume, false);
    }

    public float GetGameTimeSpeed() => speed_multiplier * (GameData.Get()?.game_time_mult ?? DefaultGameTimeMult);

    public float GetGameTimeSpeedPerSec() => GetGameTimeSpeed() / 3600f;

    public void SetGameSpeedMultiplier(float mult) => speed_multiplier = mult;

    public bool IsNight()
    {
        var data = PlayerData.Get();
        return data != null && (data.day_time < 6f || data.day_time >= 18f);
    }

    public bool IsRain() => is_rain;

    public bool IsPaused() => paused;

    public void Pause()
    {
        paused = true;
        onPause?.Invoke(true);
    }

    public void Unpause()
    {
        paused = false;
        onPause?.Invoke(false);
    }

    /// <summary>Stores where the player stands and writes the record.</summary>
    public void Save() => SaveAs(null);

    /// <summary>The same under another save name (the autosave), or the record's own name for null.</summary>
    public void SaveAs(string? name)
    {
        var data = PlayerData.Get();
        if (data == null) return;
        data.current_scene = Scene?.Name ?? "";
        if (Character != null) data.current_pos = Character.Position;
        data.current_entry_index = -1;
        data.SaveAs(name ?? data.filename);
    }
}
