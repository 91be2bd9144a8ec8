using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Random lightning: a light that ramps up to a random intensity and back down, one flash at a time.</summary>
public class Lightning : Component
{
    public PointLight? lightningLight;
    public Vector2 intensity = new(10f, 50f);
    public Vector2 speed = new(2f, 5f);
    public float targetIntensity;
    public float targetSpeed;
    public float lightningPercentage = 1f;
    public bool isActive;

    protected internal override void OnStart() => lightningLight = GetComponent<PointLight>();

    // Hiding the object stops its routines: the flash ends there, or no flash would ever start again.
    protected internal override void OnDisabled()
    {
        isActive = false;
        if (lightningLight != null) lightningLight.Intensity = 0f;
    }

    protected internal override void OnUpdate()
    {
        // A draw of 0..99 above 100 - p: chance (p - 1) / 100 per frame, none at the default of 1.
        int r = GameRandom.Range(0, 100);
        if (r > 100f - lightningPercentage && !isActive)
        {
            targetIntensity = GameRandom.Range(intensity.X, intensity.Y);
            targetSpeed = GameRandom.Range(speed.X, speed.Y);
            StartRoutine(Rise());
        }
    }

    private IEnumerator Rise()
    {
        isActive = true;
        while (lightningLight != null && lightningLight.Intensity < targetIntensity)
        {
            lightningLight.Intensity += Time.DeltaTime * 100f * targetSpeed;
            yield return null;
        }
        StartRoutine(Fall());
    }

    private IEnumerator Fall()
    {
        while (lightningLight != null && lightningLight.Intensity > 0f)
        {
            // Never below dark: a negative light would darken the scene.
            lightningLight.Intensity = Math.Max(0f, lightningLight.Intensity - Time.DeltaTime * 100f * targetSpeed);
            yield return null;
        }
        isActive = false;
    }
}
