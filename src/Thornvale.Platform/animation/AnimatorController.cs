namespace Thornvale.Platform;

/// <summary>The data of an animation controller: parameters, clips, states and the transitions between them.</summary>
public sealed class AnimatorController
{
    public string id = "";
    public string[] Bools = [];
    public string[] Triggers = [];
    public AnimationClip[] Clips = [];
    public AnimatorState[] States = [];
    public AnimatorTransition[] Transitions = [];
    public string DefaultState = "";

    public AnimatorState? FindState(string name) => Array.Find(States, s => s.Name == name);

    public AnimationClip? FindClip(string name) => Array.Find(Clips, c => c.Name == name);
}
