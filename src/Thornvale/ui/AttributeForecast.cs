using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Beside an attribute bar: how long until the attribute runs out at its present rate, while the pointer is on the
/// bar, for a few seconds after a tap on it, and while the gamepad's focus is on it.
/// </summary>
public class AttributeForecast : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPadFocusable
{
    /// <summary>How long a tap keeps the forecast up, as long as a tip.</summary>
    public const float TapShowTime = TheUI.TipDuration;

    /// <summary>The box the line is shown in (optional); the text alone is switched without one.</summary>
    public SceneObject? box;

    public UiText? text;

    public bool hovered;
    public bool pad_focused;
    public float tap_timer;

    private AttributeBar? bar;
    private IUICharacter? character;

    protected internal override void OnCreated()
    {
        bar = GetComponent<AttributeBar>();
        Show(false);
    }

    protected internal override void OnStart() => character = Scene?.FindComponent<IUICharacter>();

    public void OnPointerEnter(PointerEvent e) => hovered = true;

    public void OnPointerExit(PointerEvent e) => hovered = false;

    public void OnPointerDown(PointerEvent e) => tap_timer = TapShowTime;

    public void SetPadFocus(bool focused) => pad_focused = focused;

    protected internal override void OnUpdate()
    {
        if (tap_timer > 0f) tap_timer -= Time.DeltaTime;
        bool shown = (hovered || pad_focused || tap_timer > 0f) && character != null && bar != null;
        if (shown && text != null) text.Text = GetText();
        Show(shown);
    }

    /// <summary>The forecast for the bar's attribute now.</summary>
    public string GetText()
    {
        if (character == null || bar == null) return "";
        var type = bar.attribute;
        return Forecast.AttributeText(character.GetAttributeValue(type), character.GetAttributeRate(type));
    }

    public bool IsShown() => box != null ? box.ActiveSelf : text != null && text.Enabled;

    private void Show(bool shown)
    {
        if (box != null) box.SetActive(shown);
        else if (text != null) text.Enabled = shown;
    }
}
