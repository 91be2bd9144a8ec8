using System.Numerics;

namespace Thornvale.Platform;

/// <summary>On its trigger (default "Hide") the widget fades out and shrinks a little; a reset brings it back.</summary>
public sealed class UiFadeTween : UiTween
{
    public float EndScale = 0.85f;

    private float t = -1f;

    public UiFadeTween() => Parameter = "Hide";

    public bool IsRunning => t >= 0f && t < 1f;

    public override void SetTrigger(string name) { if (name == Parameter) t = 0f; }

    public override void ResetState()
    {
        t = -1f;
        Apply(0f);
    }

    protected override void Tick()
    {
        if (t < 0f || t >= 1f) return;
        t = Math.Min(1f, t + Step);
        Apply(Smooth(t));
    }

    private void Apply(float k)
    {
        var group = GetComponent<OpacityGroup>();
        if (group != null) group.Alpha = 1f - k;
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.Scale = new Vector2(1f + (EndScale - 1f) * k);
    }
}
