using Thornvale.Platform;

namespace Thornvale;

/// <summary>A button of the settings panel showing the key of one control; clicking it waits for the new key.</summary>
public class KeyBindingButton : Component
{
    /// <summary>The key field of PlayerControls this button binds.</summary>
    public string binding = "";
    public UiText? label;

    public KeyBinding? Binding => ControlBindings.Find(binding);

    protected internal override void OnCreated()
    {
        if (Binding == null) Log.Error($"{Object.Name}: no control has the key field \"{binding}\"");
        GetComponent<UiButton>()?.onClick.Add(() => GetComponentInParent<SettingsPanel>()?.BeginCapture(this));
    }

    public void Refresh()
    {
        if (label != null && Binding is { } b) label.Text = KeyNames.Of(ControlBindings.Get(b));
    }
}
