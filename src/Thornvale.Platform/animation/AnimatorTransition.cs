namespace Thornvale.Platform;

/// <summary>
/// From a state (or "Any") to another when every condition holds and, if set, the trigger is raised; with an exit time
/// it waits until the current clip has played through once.
/// </summary>
public sealed class AnimatorTransition
{
    public string From = "Any";
    public string To = "";
    public AnimatorCondition[] Conditions = [];
    public string? Trigger;
    public bool HasExitTime;
    public float Duration = 0.15f;
}
