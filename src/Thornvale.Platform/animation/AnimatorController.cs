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

    // Loops, not predicates: looked up at every state change, which must not allocate.
    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? FindClip(string name)
    {
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return null;
    }
}
