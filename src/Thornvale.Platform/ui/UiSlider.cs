namespace Thornvale.Platform;

/// <summary>
/// A horizontal slider: pressing its track or handle and dragging sets the value from the pointer's place along it.
/// The fill image shows the share up to the value and the handle sits at it. onValueChanged hears every change while
/// dragging; onRelease once when the pointer lets go.
/// </summary>
public sealed class UiSlider : Component, IPointerDownHandler, IPointerUpHandler
{
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Rounds to whole steps of this size from MinValue; 0 keeps any value.</summary>
    public float Step;

    public bool Interactable = true;

    /// <summary>Filled horizontally up to the value (optional).</summary>
    public UiImage? Fill;

    /// <summary>Anchored at the value along the track (optional).</summary>
    public RectTransform? Handle;

    public readonly List<Action<float>> onValueChanged = new();
    public readonly List<Action<float>> onRelease = new();

    private float value;
    private bool dragging;

    public bool IsDragging => dragging;

    public float Value
    {
        get => value;
        set => Set(value, notify: false);
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;

    protected internal override void OnCreated() => Set(value, notify: false);

    public void OnPointerDown(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !Interactable) return;
        dragging = true;
        Follow(e.Position.X);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (e.Button != PointerButton.Left || !dragging) return;
        dragging = false;
        foreach (var call in onRelease.ToArray()) call(value);
    }

    protected internal override void OnUpdate()
    {
        if (!dragging) return;
        var input = Scene!.Runtime.Input;
        Follow(input.MousePosition.X);
    }

    protected internal override void OnDisabled() => dragging = false;

    /// <summary>Sets the value as a player would, raising onValueChanged when it changes.</summary>
    public void SetValueAsPlayer(float v) => Set(v, notify: true);

    private void Follow(float screenX)
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null || rect.ScreenRect.Width <= 0f) return;
        float t = Math.Clamp((screenX - rect.ScreenRect.X) / rect.ScreenRect.Width, 0f, 1f);
        Set(MinValue + t * (MaxValue - MinValue), notify: true);
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) v = MinValue;
        v = Math.Clamp(v, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (Step > 0f) v = Math.Clamp(MinValue + MathF.Round((v - MinValue) / Step) * Step, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        bool changed = v != value;
        value = v;
        float t = Normalized;
        if (Fill != null) Fill.FillAmount = t;
        if (Handle != null) Handle.AnchorMin = Handle.AnchorMax = new System.Numerics.Vector2(t, Handle.AnchorMin.Y);
        if (changed && notify)
            foreach (var call in onValueChanged.ToArray()) call(value);
    }
}
