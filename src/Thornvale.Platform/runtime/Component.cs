using System.Collections;

namespace Thornvale.Platform;

/// <summary>
/// A behaviour attached to a scene object. Hooks, in the order a frame runs them, are documented on
/// <see cref="Scene.RunFrame"/>.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component belongs to; set when it is added.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public Transform Transform => Object.Transform;

    public Scene? Scene => Object?.Scene;

    /// <summary>The clock of the scene's runtime; a detached component reads a still clock.</summary>
    public FrameClock Time => Object?.Scene?.Runtime.Clock ?? FrameClock.Still;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Scene?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Object != null && Object.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    // Engine bookkeeping, reset on every copy.
    internal bool Created;
    internal bool Started;
    internal bool EnabledHookRan;
    internal bool InScene;
    private HookTable? hooks;
    internal HookTable Hooks => hooks ??= HookTable.For(GetType());

    // Components live in hash sets (renderers, registries); the runtime's identity hash is slow the first time an
    // object is hashed, which every spawn would pay. Equality stays by reference.
    private static int lastHash;
    private int hash = Interlocked.Increment(ref lastHash);

    public override int GetHashCode() => hash;

    /// <summary>Higher runs later within each per-frame hook; the camera uses this to run last.</summary>
    public virtual int ExecutionOrder => 0;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Runs the call after a delay in game seconds; several pending calls of one name all run.</summary>
    public void Invoke(string name, float delay, Action call) => RequireScene().Scheduler.Add(this, name, delay, call);

    /// <summary>Runs a parameterless method of this component, found by name, after a delay.</summary>
    public void Invoke(string methodName, float delay) => Invoke(methodName, delay, MethodCalls.Find(this, methodName));

    public void CancelInvoke(string name) => Object?.Scene?.Scheduler.Cancel(this, name);

    public void CancelInvoke() => Object?.Scene?.Scheduler.CancelAll(this);

    public bool IsInvoking(string name) => Object?.Scene?.Scheduler.IsPending(this, name) ?? false;

    /// <summary>Starts a waiting routine; it stops when this object is switched off or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine) => RequireScene().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) Object?.Scene?.Routines.Stop(routine); }

    public void StopAllRoutines() => Object?.Scene?.Routines.StopAll(this);

    private Scene RequireScene() =>
        Object?.Scene ?? throw new InvalidOperationException($"{GetType().Name} is not in a scene.");

    /// <summary>A shallow copy with the engine's bookkeeping cleared; the template cloner fixes references.</summary>
    internal Component CloneForSpawn()
    {
        var copy = (Component)MemberwiseClone();
        copy.Object = null!;
        copy.Created = copy.Started = copy.EnabledHookRan = copy.InScene = false;
        copy.IsDestroyed = false;
        copy.hash = Interlocked.Increment(ref lastHash);
        return copy;
    }

    public override string ToString() => $"{Object?.Name ?? "?"}.{GetType().Name}";
}
