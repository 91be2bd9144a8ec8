using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>A log shared by reference: copies of a template keep writing into it (lists are copied, this is not).</summary>
public sealed class Journal : List<string>;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Recorder : Component
{
    public Journal LogLines = new();
    public string Label = "r";

    private void Add(string hook) => LogLines.Add($"{Label}.{hook}");

    protected internal override void OnCreated() => Add("created");
    protected internal override void OnStart() => Add("start");
    protected internal override void OnUpdate() => Add("update");
    protected internal override void OnFixedUpdate() => Add("fixed");
    protected internal override void OnLateUpdate() => Add("late");
    protected internal override void OnEnabled() => Add("on");
    protected internal override void OnDisabled() => Add("off");
    protected internal override void OnDestroyed() => Add("destroyed");
}
