namespace Thornvale.Platform;

/// <summary>
/// A short interface animation driven by a named flag or trigger, the way panels and slots are animated
/// ("Visible", "Hide", "Gain"). Runs on real frame time.
/// </summary>
public abstract class UiTween : Component
{
    /// <summary>The flag or trigger name this tween answers to.</summary>
    public string Parameter = "";

    /// <summary>Seconds a full run takes.</summary>
    public float Duration = 0.25f;

    public virtual void SetBool(string name, bool value) { }

    public virtual void SetTrigger(string name) { }

    /// <summary>Back to the state the widget had when it was made.</summary>
    public virtual void ResetState() { }

    protected float Step => Duration <= 0.0001f ? 1f : Time.DeltaTime / Duration;

    protected static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>Sends a flag to every tween on the object.</summary>
    public static void SetBool(SceneObject obj, string name, bool value)
    {
        foreach (var t in obj.GetComponents<UiTween>()) t.SetBool(name, value);
    }

    public static void SetTrigger(SceneObject obj, string name)
    {
        foreach (var t in obj.GetComponents<UiTween>()) t.SetTrigger(name);
    }

    public static void ResetAll(SceneObject obj)
    {
        foreach (var t in obj.GetComponents<UiTween>()) t.ResetState();
    }
}
