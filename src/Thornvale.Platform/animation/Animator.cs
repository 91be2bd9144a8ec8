using System.Numerics;
using System.Reflection;

namespace Thornvale.Platform;

/// <summary>
/// Plays a controller's clips on the parts of its object: boolean parameters and triggers choose the state,
/// states cross-fade, and clip events call operations of the object's components.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;
    public float Speed = 1f;

    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, AnimationProperty), Vector3> restPose = new();
    private readonly Dictionary<(string, AnimationProperty), Vector3> fadeFrom = new();
    private readonly Dictionary<string, Quaternion> fadeFromRotation = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Transform?> parts = new(StringComparer.Ordinal);
    // Per clip: the entries of the rest pose its tracks leave alone (found once).
    private readonly Dictionary<AnimationClip, (string Path, AnimationProperty Property, Vector3 Value)[]> untouched = new();
    private AnimatorState? state;
    private AnimationClip? clip;
    private (string Path, AnimationProperty Property, Vector3 Value)[] clipUntouched = [];
    private float time;
    private float fadeTime, fadeDuration;

    public string CurrentState => state?.Name ?? "";

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => time;

    public bool IsInState(string name) => state?.Name == name;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    /// <summary>Stays raised until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    protected internal override void OnCreated()
    {
        CaptureRestPose();
        Enter(Controller?.FindState(Controller.DefaultState), 0f);
    }

    /// <summary>Back to the default state with every parameter off and the parts at their first pose.</summary>
    public void Reset()
    {
        bools.Clear();
        triggers.Clear();
        foreach (var ((path, property), value) in restPose) Pose(path, property, value, 1f);
        Enter(Controller?.FindState(Controller.DefaultState), 0f);
        onReset?.Invoke();
    }

    /// <summary>Raised after <see cref="Reset"/>, for companions that animate outside the clips (interface tweens).</summary>
    public event Action? onReset;

    private void CaptureRestPose()
    {
        if (Controller == null) return;
        foreach (var c in Controller.Clips)
            foreach (var track in c.Tracks)
            {
                var key = (track.Path, track.Property);
                if (restPose.ContainsKey(key)) continue;
                var part = Part(track.Path);
                if (part != null) restPose[key] = Read(part, track.Property);
            }
    }

    private Transform? Part(string path)
    {
        if (!parts.TryGetValue(path, out var t))
            parts[path] = t = Object.Find(path)?.Transform;
        return t;
    }

    private static Vector3 Read(Transform t, AnimationProperty p) => p switch
    {
        AnimationProperty.Position => t.LocalPosition,
        AnimationProperty.Scale => t.LocalScale,
        _ => t.LocalEulerAngles,
    };

    private void Enter(AnimatorState? next, float duration)
    {
        fadeFrom.Clear();
        fadeFromRotation.Clear();
        if (duration > 0f && clip != null)
        {
            // Every animated part fades from where it stands, whichever clip put it there.
            foreach (var (path, property) in restPose.Keys)
            {
                var part = Part(path);
                if (part == null) continue;
                if (property == AnimationProperty.Rotation) fadeFromRotation[path] = part.LocalRotation;
                else fadeFrom[(path, property)] = Read(part, property);
            }
        }
        state = next;
        clip = next == null ? null : Controller?.FindClip(next.Clip);
        clipUntouched = clip == null ? [] : Untouched(clip);
        time = 0f;
        fadeTime = 0f;
        fadeDuration = duration;
    }

    protected internal override void OnUpdate() => Advance(Time.DeltaTime);

    /// <summary>One step of the controller: transitions, time, events, pose.</summary>
    public void Advance(float deltaTime)
    {
        if (Controller == null) return;
        TakeTransition();
        if (clip == null || state == null) return;
        float before = time;
        float length = clip.Length;
        time += deltaTime * Speed * state.Speed;
        FireEvents(before, time, length);
        float t = clip.Loop ? time % length : Math.Min(time, length);
        fadeTime += deltaTime;
        float w = fadeDuration <= 0f ? 1f : Math.Clamp(fadeTime / fadeDuration, 0f, 1f);
        foreach (var track in clip.Tracks) Pose(track.Path, track.Property, track.Sample(t), w);
        if (!state.WriteDefaults) return;
        foreach (var (path, property, rest) in clipUntouched) Pose(path, property, rest, w);
    }

    /// <summary>Puts a part at a value of a clip, partway from its pose at the last state change while fading.</summary>
    private void Pose(string path, AnimationProperty property, Vector3 value, float w)
    {
        var part = Part(path);
        if (part == null) return;
        if (property == AnimationProperty.Rotation)
        {
            // Rotations blend as rotations: angles read back lie in 0..360, and blending -30 with 330 would spin.
            var rotation = MathUtil.FromEuler(value);
            if (w < 1f && fadeFromRotation.TryGetValue(path, out var fromRotation)) rotation = Quaternion.Slerp(fromRotation, rotation, w);
            part.LocalRotation = rotation;
            return;
        }
        if (w < 1f && fadeFrom.TryGetValue((path, property), out var from)) value = Vector3.Lerp(from, value, w);
        if (property == AnimationProperty.Position) part.LocalPosition = value;
        else part.LocalScale = value;
    }

    private (string Path, AnimationProperty Property, Vector3 Value)[] Untouched(AnimationClip c)
    {
        if (!untouched.TryGetValue(c, out var list)) untouched[c] = list = LeftAlone(c);
        return list;
    }

    // Apart from the lookup above: a lambda's captures would be allocated at every call of it.
    private (string Path, AnimationProperty Property, Vector3 Value)[] LeftAlone(AnimationClip c) =>
        restPose.Where(k => !Array.Exists(c.Tracks, tr => tr.Path == k.Key.Item1 && tr.Property == k.Key.Item2))
            .Select(k => (k.Key.Item1, k.Key.Item2, k.Value)).ToArray();

    private void TakeTransition()
    {
        foreach (var tr in Controller!.Transitions)
        {
            bool fromHere = tr.From == "Any" ? tr.To != state?.Name || tr.Trigger != null : tr.From == state?.Name;
            if (!fromHere) continue;
            if (tr.Trigger != null && !triggers.Contains(tr.Trigger)) continue;
            if (!ConditionsHold(tr)) continue;
            if (tr.HasExitTime && (clip == null || time < clip.Length)) continue;
            var next = Controller.FindState(tr.To);
            if (next == null) continue;
            if (tr.Trigger != null) triggers.Remove(tr.Trigger);
            Enter(next, tr.Duration);
            return;
        }
    }

    // A loop rather than a query: this runs for every transition every frame and must not allocate.
    private bool ConditionsHold(AnimatorTransition tr)
    {
        foreach (var c in tr.Conditions)
            if (GetBool(c.Parameter) != c.Value) return false;
        return true;
    }

    private void FireEvents(float from, float to, float length)
    {
        if (clip!.Events.Length == 0 || to <= from) return;
        foreach (var e in clip.Events)
        {
            bool crossed;
            if (clip.Loop)
            {
                // Count how often the event's time was passed, whole loops included.
                double a = Math.Floor((from - e.Time) / length), b = Math.Floor((to - e.Time) / length);
                crossed = b > a || (from == 0f && e.Time == 0f);
            }
            else crossed = (from < e.Time || (from == 0f && e.Time == 0f)) && to >= e.Time;
            if (crossed) Call(e);
        }
    }

    private void Call(AnimationEvent e)
    {
        object? argument = e.Clip ?? (object?)e.Text ?? e.Number;
        foreach (var component in Object.Components.ToArray())
        {
            var method = FindMethod(component.GetType(), e.Function, argument?.GetType());
            if (method == null) continue;
            try { method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]); }
            catch (TargetInvocationException ex) { Log.Error($"{component} failed in animation event {e.Function}: {ex.InnerException?.Message}"); }
        }
    }

    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> methods = new();

    private static MethodInfo? FindMethod(Type type, string name, Type? argument)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name, argument), out var m)) return m;
            var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(x => x.Name == name);
            m = candidates.FirstOrDefault(x => x.GetParameters() is var ps && ps.Length == 1 && argument != null && ps[0].ParameterType.IsAssignableFrom(argument))
                ?? candidates.FirstOrDefault(x => x.GetParameters().Length == 0);
            methods[(type, name, argument)] = m;
            return m;
        }
    }
}
