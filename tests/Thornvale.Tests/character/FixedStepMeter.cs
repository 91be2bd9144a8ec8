using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// A pair that brackets a scene's fixed-step hooks: the opening one runs first and notes the thread's allocated
/// bytes, the closing one runs last and adds what was allocated since.
/// </summary>
public sealed class FixedStepMeter : Component
{
    private readonly FixedStepMeter? closing;
    private long mark;

    private FixedStepMeter(FixedStepMeter? closing) => this.closing = closing;

    /// <summary>Bytes allocated by the fixed-step hooks since the last <see cref="Reset"/>.</summary>
    public long Bytes { get; private set; }

    public int Steps { get; private set; }

    public override int ExecutionOrder => closing != null ? int.MinValue : int.MaxValue;

    /// <summary>Adds the pair to a new object of the scene and answers the closing one, which holds the figures.</summary>
    public static FixedStepMeter Attach(Scene scene)
    {
        var obj = scene.CreateObject("Fixed step meter");
        var close = new FixedStepMeter(null);
        obj.AddComponent(new FixedStepMeter(close));
        obj.AddComponent(close);
        return close;
    }

    public void Reset()
    {
        Bytes = 0;
        Steps = 0;
    }

    protected internal override void OnFixedUpdate()
    {
        if (closing != null)
        {
            closing.mark = GC.GetAllocatedBytesForCurrentThread();
            return;
        }
        Bytes += GC.GetAllocatedBytesForCurrentThread() - mark;
        Steps++;
    }
}
