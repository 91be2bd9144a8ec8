using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Draws the floating joystick where the finger went down, its knob following the deflection.</summary>
public class JoystickMobile : Component
{
    public const float FadeSpeed = 4f;
    public const float KnobTravel = 50f;

    public RectTransform? pin;
    public OpacityGroup? canvas;
    public RectTransform? rect;

    protected internal override void OnCreated()
    {
        canvas = GetComponent<OpacityGroup>();
        rect = GetComponent<RectTransform>();
        if (canvas != null) canvas.Alpha = 0f;
        // Placed by its top-left corner anchor, so canvas units from the screen's top left set it directly.
        if (rect != null) rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
    }

    protected internal override void OnUpdate()
    {
        var mouse = PlayerControlsMouse.Get();
        if (mouse != null && mouse.Scene != Scene) mouse = null;
        bool shown = mouse != null && mouse.IsJoystickActive() && !mouse.joystick_from_stick;
        if (canvas != null) canvas.Alpha = MathUtil.MoveTowards(canvas.Alpha, shown ? 1f : 0f, FadeSpeed * Time.DeltaTime);
        if (mouse == null) return;
        var root = GetComponentInParent<Canvas>();
        if (rect != null && root != null) rect.AnchoredPosition = root.ScreenToCanvas(mouse.GetJoystickPos());
        // Canvas y runs down, the joystick's up.
        var dir = mouse.GetJoystickDir();
        if (pin != null) pin.AnchoredPosition = new Vector2(dir.X, -dir.Y) * KnobTravel;
    }
}
