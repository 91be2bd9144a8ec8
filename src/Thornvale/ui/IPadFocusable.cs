namespace Thornvale;

/// <summary>A widget that shows something of its own while the gamepad's focus is on it (an attribute bar's forecast).</summary>
public interface IPadFocusable
{
    void SetPadFocus(bool focused);
}
