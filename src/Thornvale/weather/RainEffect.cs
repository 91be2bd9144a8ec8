using Thornvale.Platform;

namespace Thornvale;

/// <summary>Flashes the rain's light every 5 to 9 seconds while the rain effect is shown.</summary>
public class RainEffect : Component
{
    public const float LightDuration = 6f;

    public SceneObject? rain_light;
    public float start_time;

    protected internal override void OnUpdate()
    {
        start_time += Time.DeltaTime;
        // A fresh draw every frame: once past it, each frame schedules another stop until one runs.
        int wait = GameRandom.Range(5, 10);
        if (start_time > wait)
        {
            rain_light?.SetActive(true);
            Invoke(nameof(StopLight), LightDuration, StopLight);
        }
    }

    public void StopLight()
    {
        if (rain_light == null) return;
        rain_light.SetActive(false);
        start_time = 0f;
    }
}
