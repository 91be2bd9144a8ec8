namespace Thornvale.Platform;

/// <summary>Fills one frame of input: the window's devices or a script.</summary>
public interface IInputSource
{
    void Read(InputFrame frame);

    /// <summary>Locks and hides the pointer (free look) or frees it.</summary>
    void SetPointerLock(bool locked);

    void SetCursorVisible(bool visible);
}
