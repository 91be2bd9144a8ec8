using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Day and night lighting: blends ambient light and the sun between day and night, dims the sun in rain, turns it
/// with the hour, tints the sky and fog, and every half second switches far objects off.
/// </summary>
public class TheRender : Component
{
    // Lights move at most this much per second towards their targets.
    public const float BlendRate = 0.2f;
    public const float DayShadowStrength = 0.9f;
    public const float RainSunFactor = 0.3f;

    public float refresh_rate = 0.5f;
    public float distance_multiplier = 1f;
    public float active_area_facing_offset = 10f;
    public bool turn_off_objects;
    public DirectionalLight? dir_light;
    public Quaternion start_rot = Quaternion.Identity;
    public float update_timer;

    /// <summary>The sky and fog at night and under rain; the day's come from the scene's own settings.</summary>
    public Color night_sky_color = new(0.06f, 0.08f, 0.17f);
    public Color night_fog_color = new(0.08f, 0.1f, 0.18f);
    public Color rain_sky_color = new(0.42f, 0.46f, 0.52f);
    public Color rain_fog_color = new(0.45f, 0.49f, 0.54f);

    /// <summary>Fog distances are scaled by this under full rain.</summary>
    public float rain_fog_scale = 0.45f;

    private static TheRender? instance;
    private Color day_sky, day_fog;
    private float day_fog_start, day_fog_end;
    private float rain_blend;

    public static TheRender? Get() => instance;

    /// <summary>The objects the activation pass walks; the selectables' registry when none is set.</summary>
    public Func<IReadOnlyList<IDistanceActivated>>? ActivationList { get; set; }

    /// <summary>The camera rig whose focus centres the activation pass; found on the first frame.</summary>
    public IGameCamera? CameraRig { get; set; }

    protected internal override void OnCreated() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnStart()
    {
        var scene = Scene!;
        CameraRig ??= scene.FindComponent<IGameCamera>();
        // The first sun of the scene stands in when none was set.
        dir_light ??= RenderWorld.Of(scene).Sun;
        var render = scene.Render;
        day_sky = render.SkyColor;
        day_fog = render.FogColor;
        day_fog_start = render.FogStart;
        day_fog_end = render.FogEnd;

        var settings = Settings();
        bool night = IsNight();
        render.AmbientIntensity = night ? settings.night_light_ambient_intensity : settings.day_light_ambient_intensity;
        rain_blend = IsRain() ? 1f : 0f;
        if (dir_light != null)
        {
            start_rot = dir_light.Transform.Rotation;
            dir_light.Intensity = night ? settings.night_light_dir_intensity : settings.day_light_dir_intensity;
            dir_light.ShadowStrength = night ? 0f : DayShadowStrength;
            if (settings.rotate_shadows) TurnSun(dir_light);
        }
        UpdateSky(render);
    }

    // Lighting runs while the game is paused too.
    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        float step = BlendRate * dt;
        var settings = Settings();
        bool night = IsNight();
        bool rain = IsRain();
        var render = Scene!.Render;

        float ambient = night ? settings.night_light_ambient_intensity : settings.day_light_ambient_intensity;
        render.AmbientIntensity = MathUtil.MoveTowards(render.AmbientIntensity, ambient, step);
        if (dir_light != null)
        {
            float sun = night ? settings.night_light_dir_intensity
                : rain ? settings.day_light_dir_intensity * RainSunFactor
                : settings.day_light_dir_intensity;
            dir_light.Intensity = MathUtil.MoveTowards(dir_light.Intensity, sun, step);
            float shadow = night || rain ? 0f : DayShadowStrength;
            dir_light.ShadowStrength = MathUtil.MoveTowards(dir_light.ShadowStrength, shadow, step);
            if (settings.rotate_shadows) TurnSun(dir_light);
        }
        // The clouds take a few seconds to gather and to clear.
        rain_blend = MathUtil.MoveTowards(rain_blend, rain ? 1f : 0f, dt / 5f);
        UpdateSky(render);

        update_timer += dt;
        if (update_timer > refresh_rate)
        {
            update_timer = 0f;
            RunActivation();
        }
    }

    /// <summary>Midnight faces the sun half a turn from its start, 6:00 three quarters, noon back at the start.</summary>
    private void TurnSun(DirectionalLight sun)
    {
        float hour = PlayerData.Get()?.day_time ?? 12f;
        float angle = hour * 360f / 24f + 180f;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad);
        sun.Transform.Rotation = Quaternion.Concatenate(start_rot, turn);
    }

    private void UpdateSky(RenderSettings render)
    {
        float daylight = Daylight(PlayerData.Get()?.day_time ?? 12f);
        var sky = Color.Lerp(night_sky_color, day_sky, daylight);
        var fog = Color.Lerp(night_fog_color, day_fog, daylight);
        // Rain greys the day and darkens the night alike.
        var rainSky = Color.Lerp(night_sky_color * 0.7f, rain_sky_color, daylight);
        var rainFog = Color.Lerp(night_fog_color * 0.7f, rain_fog_color, daylight);
        render.SkyColor = Color.Lerp(sky, rainSky, rain_blend);
        render.FogColor = Color.Lerp(fog, rainFog, rain_blend);
        float scale = MathUtil.Lerp(1f, rain_fog_scale, rain_blend);
        render.FogStart = day_fog_start * scale;
        render.FogEnd = day_fog_end * scale;
    }

    /// <summary>0 at night, 1 by day, with an hour of dawn and of dusk around 6:00 and 18:00.</summary>
    public static float Daylight(float hour)
    {
        float dawn = MathUtil.InverseLerp(5.5f, 6.5f, hour);
        float dusk = 1f - MathUtil.InverseLerp(17.5f, 18.5f, hour);
        float t = Math.Min(dawn, dusk);
        return t * t * (3f - 2f * t);
    }

    private void RunActivation()
    {
        var list = ActivationList?.Invoke() ?? Selectable.GetAll();
        if (list == null || list.Count == 0) return;
        ActivationPass.Run(list, ActivationCentre(), distance_multiplier, turn_off_objects);
    }

    /// <summary>The camera's focus moved ahead along its facing; the main camera itself when there is no rig.</summary>
    public Vector3 ActivationCentre()
    {
        if (CameraRig != null) return CameraRig.GetTargetPosOffsetFace(active_area_facing_offset);
        var camera = Camera.FindMain(Scene);
        if (camera == null) return Vector3.Zero;
        var forward = camera.Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        return camera.Transform.Position + forward * active_area_facing_offset;
    }

    private static GameData Settings() => GameData.Get() ?? DefaultSettings;

    private static readonly GameData DefaultSettings = new();

    private static bool IsNight() => TheGame.Get()?.IsNight() ?? false;

    private static bool IsRain() => TheGame.Get()?.IsRain() ?? false;
}
