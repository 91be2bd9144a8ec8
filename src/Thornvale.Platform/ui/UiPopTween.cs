/*
 * Drives the widget's scale from a progress value that the trigger sets to 0 and Tick raises to 1,
 * where it rests.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>On its trigger (default "Gain") the widget swells and settles back, to show that something arrived.</summary>
public sealed class UiPopTween : UiTween
{
    public float PopScale = 1.25f;

    private float t = 1f;

    public UiPopTween() => Parameter = "Gain";

    public bool IsRunning => t < 1f;

    public override void SetTrigger(string name) { if (name == Parameter) t = 0f; }

    public override void ResetState()
    {
        t = 1f;
        Apply();
    }

    protected override void Tick()
    {
        if (t >= 1f) return;
        t = Math.Min(1f, t + Step);
        Apply();
    }

    private void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        // Half a sine wave: with PopScale 1.25 the scale is 1 at t 0, 1.25 at 0.5 and back to 1 at
        // the end.
        float s = 1f + (PopScale - 1f) * MathF.Sin(t * MathF.PI);
        rt.Scale = new Vector2(s);
    }
}
