namespace Thornvale.Platform;

/// <summary>
/// A short interface animation driven by a named flag or trigger, the way panels and slots are animated
/// ("Visible", "Hide", "Gain"). An animator on the same object drives it: its flag is followed, its trigger is
/// taken and cleared, and its reset resets the tween. Runs on frame time.
/// </summary>
public abstract class UiTween : Component
{
    private Animator? animator;

    /// <summary>The flag or trigger name this tween answers to.</summary>
    public string Parameter = "";

    /// <summary>Seconds a full run takes.</summary>
    public float Duration = 0.25f;

    protected internal override void OnCreated()
    {
        animator = GetComponent<Animator>();
        if (animator != null) animator.onReset += ResetState;
    }

    // Settings are in place by the first frame, whether set by content or by code after adding the tween.
    protected internal override void OnStart() => Begin();

    protected internal override void OnDestroyed()
    {
        if (animator != null) animator.onReset -= ResetState;
    }

    protected internal override void OnUpdate()
    {
        if (animator != null && Parameter.Length > 0)
        {
            if (animator.IsTriggerSet(Parameter))
            {
                animator.ResetTrigger(Parameter);
                SetTrigger(Parameter);
            }
            FollowFlag(animator.GetBool(Parameter));
        }
        Tick();
    }

    /// <summary>Before the widget's first frame.</summary>
    protected virtual void Begin() { }

    /// <summary>The animator's flag of this tween's name, each frame.</summary>
    protected virtual void FollowFlag(bool value) { }

    protected abstract void Tick();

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
