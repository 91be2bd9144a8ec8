using System.Reflection;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>One key field of the controls that the player may rebind, with the name of its control in the text table.</summary>
public sealed class KeyBinding
{
    private static readonly PlayerControls Defaults = new();

    public KeyBinding(string field, string label)
    {
        Field = field;
        Label = label;
        Info = typeof(PlayerControls).GetField(field, BindingFlags.Public | BindingFlags.Instance)
               ?? throw new ArgumentException($"PlayerControls has no key field {field}");
        Default = (Key)Info.GetValue(Defaults)!;
    }

    /// <summary>The field of PlayerControls, also the end of the preference key.</summary>
    public string Field { get; }

    /// <summary>Text table key of the control's name.</summary>
    public string Label { get; }

    /// <summary>The key the controls are built with.</summary>
    public Key Default { get; }

    public string PreferenceKey => ControlBindings.KeyPrefix + Field;

    private FieldInfo Info { get; }

    public void Write(PlayerControls controls, Key key) => Info.SetValue(controls, key);

    public Key Read(PlayerControls controls) => (Key)Info.GetValue(controls)!;
}
