using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Reads bound keys for one frame. A control bound to a mouse button ignores presses on the interface, so
/// clicking a button never also swings or acts in the world.
/// </summary>
public readonly struct BoundKeys(Scene scene)
{
    public bool Held(Key key) => key != Key.None && scene.Runtime.Input.GetKey(key) && !OnInterface(key);

    public bool Down(Key key) => key != Key.None && scene.Runtime.Input.GetKeyDown(key) && !OnInterface(key);

    private bool OnInterface(Key key) => Input.IsMouseKey(key) && UiSystem.IsPointerOverUi(scene);
}
