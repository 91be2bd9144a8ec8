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
    private readonly Dictionary<string, Transform?> parts = new(StringComparer.Ordinal);
    private AnimatorState? state;
    private AnimationClip? clip;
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
        foreach (var ((path, property), value) in restPose) Apply(path, property, value);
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

    private void Apply(string path, AnimationProperty property, Vector3 value)
    {
        var t = Part(path);
        if (t == null) return;
        switch (property)
        {
            case AnimationProperty.Position: t.LocalPosition = value; break;
            case AnimationProperty.Scale: t.LocalScale = value; break;
            default: t.LocalRotation = MathUtil.FromEuler(value); break;
        }
    }

    private void Enter(AnimatorState? next, float duration)
    {
        fadeFrom.Clear();
        if (duration > 0f && clip != null)
        {
            foreach (var track in clip.Tracks)
            {
                var part = Part(track.Path);
                if (part != null) fadeFrom[(track.Path, track.Property)] = Read(part, track.Property);
            }
        }
        state = next;
        clip = next == null ? null : Controller?.FindClip(next.Clip);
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
        foreach (var track in clip.Tracks)
        {
            var value = track.Sample(t);
            if (w < 1f && fadeFrom.TryGetValue((track.Path, track.Property), out var from))
                value = Vector3.Lerp(from, value, w);
            Apply(track.Path, track.Property, value);
        }
    }

    private void TakeTransition()
    {
        foreach (var tr in Controller!.Transitions)
        {
            bool fromHere = tr.From == "Any" ? tr.To != state?.Name || tr.Trigger != null : tr.From == state?.Name;
            if (!fromHere) continue;
            if (tr.Trigger != null && !triggers.Contains(tr.Trigger)) continue;
            if (tr.Conditions.Any(c => GetBool(c.Parameter) != c.Value)) continue;
            if (tr.HasExitTime && (clip == null || time < clip.Length)) continue;
            var next = Controller.FindState(tr.To);
            if (next == null) continue;
            if (tr.Trigger != null) triggers.Remove(tr.Trigger);
            Enter(next, tr.Duration);
            return;
        }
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
