/*
 * Moves a progress value towards the side the Visible flag names and places the widget between its
 * two offsets accordingly. Setting the flag only changes the goal; Tick does the moving, while
 * Begin and ResetState jump straight there.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Slides its widget between a shown and a hidden offset while a flag (default "Visible") is on or off.</summary>
public sealed class UiSlideTween : UiTween
{
    public Vector2 ShownPosition;
    public Vector2 HiddenPosition;
    public bool Visible;

    private float t = -1f;
    /// <summary>
    /// The flag as Begin found it, which ResetState restores.
    /// </summary>
    private bool initial;

    public UiSlideTween() => Parameter = "Visible";

    /// <summary>0 hidden .. 1 shown.</summary>
    public float Progress => Math.Max(t, 0f);

    protected override void Begin()
    {
        initial = Visible;
        t = Visible ? 1f : 0f;
        Apply();
    }

    public override void SetBool(string name, bool value) { if (name == Parameter) Visible = value; }

    public override void ResetState()
    {
        Visible = initial;
        t = Visible ? 1f : 0f;
        Apply();
    }

    protected override void FollowFlag(bool value) => Visible = value;

    protected override void Tick()
    {
        float goal = Visible ? 1f : 0f;
        // Exact comparison works because Min and Max below land precisely on the goal.
        if (t == goal) return;
        // Steps from the current progress, so a flag flipped halfway turns the slide round without
        // a jump.
        t = goal > t ? Math.Min(goal, t + Step) : Math.Max(goal, t - Step);
        Apply();
    }

    private void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = Vector2.Lerp(HiddenPosition, ShownPosition, Smooth(Math.Clamp(t, 0f, 1f)));
    }
}
