using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The motion of a floating system tip: it fades in, drifts upwards and fades out; a timed removal on the same
/// object takes it away afterwards.
/// </summary>
public class SysTipFloat : Component
{
    public float rise = 60f;
    public float duration = 1.5f;

    private OpacityGroup? group;
    private RectTransform? rt;
    private Vector2 start;
    private float age;

    protected internal override void OnStart()
    {
        group = GetComponent<OpacityGroup>();
        rt = GetComponent<RectTransform>();
        if (rt != null) start = rt.AnchoredPosition;
        Apply();
    }

    protected internal override void OnUpdate()
    {
        age += Time.DeltaTime;
        Apply();
    }

    private void Apply()
    {
        float t = Math.Clamp(age / Math.Max(0.01f, duration), 0f, 1f);
        if (rt != null) rt.AnchoredPosition = start - new Vector2(0f, rise * (1f - (1f - t) * (1f - t)));
        if (group != null) group.Alpha = Math.Min(Math.Clamp(t / 0.15f, 0f, 1f), Math.Clamp((1f - t) / 0.3f, 0f, 1f));
    }
}
