using System.Collections;

namespace Thornvale.Platform;

/// <summary>A running waiting routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal long YieldFrame;
    internal bool ResumeOnRealTime;
    internal Func<bool>? Condition;
    internal bool AtEndOfFrame;
    internal Routine? Awaited;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsDone { get; internal set; }
}
