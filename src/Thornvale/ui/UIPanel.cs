using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A panel that fades in and out through the opacity group on its object. A hidden panel switches its object
/// off once it has faded out, so hidden panels cost nothing per frame.
/// </summary>
public class UIPanel : Component
{
    public float display_speed = 2f;
    public Action? onShow;
    public Action? onHide;
    public OpacityGroup? canvas_group;
    public bool visible;

    protected OpacityGroup Group => canvas_group ??= GetComponent<OpacityGroup>() ?? Object.AddComponent<OpacityGroup>();

    protected internal override void OnCreated() => canvas_group = Group;

    protected internal override void OnStart() { }

    protected internal override void OnUpdate()
    {
        float rate = visible ? display_speed : -display_speed;
        float alpha = Math.Clamp(Group.Alpha + rate * Time.DeltaTime, 0f, 1f);
        Group.Alpha = alpha;
        if (alpha < 0.01f && !visible) AfterHide();
    }

    public virtual void Toggle(bool instant = false)
    {
        if (!visible) Show(instant);
        else Hide(instant);
    }

    public virtual void Show(bool instant = false)
    {
        visible = true;
        Object.SetActive(true);
        if (instant || display_speed < 0.01f) Group.Alpha = 1f;
        onShow?.Invoke();
    }

    public virtual void Hide(bool instant = false)
    {
        visible = false;
        if (instant || display_speed < 0.01f) Group.Alpha = 0f;
        onHide?.Invoke();
    }

    public void SetVisible(bool value)
    {
        if (value && !visible) Show(false);
        else if (!value && visible) Hide(false);
    }

    public virtual void AfterHide() => Object.SetActive(false);

    public bool IsVisible() => visible;

    public float GetAlpha() => Group.Alpha;
}
