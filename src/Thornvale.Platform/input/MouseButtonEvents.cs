namespace Thornvale.Platform;

/// <summary>
/// The presses and releases of the mouse buttons, in the order they came between two frames. A window that only
/// reports where each button ended up loses a press and release inside one frame (a touchpad tap, a quick click);
/// this hands the changes out one per button per frame instead, so the press shows on one frame, the release on
/// the next, and each counts once.
/// </summary>
public sealed class MouseButtonEvents
{
    public const int ButtonCount = 3;

    private readonly Queue<bool>[] pending = [new(), new(), new()];
    private int shown;
    private int last; // each button as its latest change left it

    /// <summary>A button of the device went down or up. A repeat of the button's latest change is no change.</summary>
    public void Add(int button, bool down)
    {
        if ((uint)button >= ButtonCount) return;
        int bit = 1 << button;
        if (((last & bit) != 0) == down) return;
        last ^= bit;
        pending[button].Enqueue(down);
    }

    /// <summary>
    /// The held buttons for the next frame: each button takes its oldest waiting change; one with none waiting
    /// follows the device's own state, so a change that never arrived as an event cannot leave a button stuck.
    /// </summary>
    public int NextFrame(int deviceHeld)
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            int bit = 1 << b;
            var queue = pending[b];
            bool down = queue.Count > 0 ? queue.Dequeue() : (deviceHeld & bit) != 0;
            shown = down ? shown | bit : shown & ~bit;
            if (queue.Count == 0) last = (last & ~bit) | (shown & bit);
        }
        return shown;
    }
}
