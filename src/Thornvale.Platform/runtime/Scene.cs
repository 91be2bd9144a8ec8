using System.Numerics;

namespace Thornvale.Platform;

/// <summary>The live set of objects of one scene and the hooks that run them.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly HookList updates = new();
    private readonly HookList fixedUpdates = new();
    private readonly HookList lateUpdates = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly List<(SceneObject obj, double due)> delayedDestroys = new();
    private readonly List<ISceneSystem> systems = new();

    public Scene(string name, int buildIndex, Runtime runtime)
    {
        Name = name;
        BuildIndex = buildIndex;
        Runtime = runtime;
        Scheduler = new Scheduler(runtime.Clock);
        Routines = new RoutineRunner(runtime.Clock, ReportError);
    }

    public string Name { get; }

    public int BuildIndex { get; }

    public Runtime Runtime { get; }

    public Scheduler Scheduler { get; }

    public RenderSettings Render { get; } = new();

    public RoutineRunner Routines { get; }

    /// <summary>While false the scene is still being built in the background and runs no hooks.</summary>
    public bool IsLive { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public IReadOnlyList<ISceneSystem> Systems => systems;

    /// <summary>Bumped by every transform change in this scene, so physics can skip re-reading poses when nothing moved.</summary>
    internal int TransformChanges;

    /// <summary>Counts changes of anything a physics query filters by (layers, trigger switches, bodies), so the
    /// world can keep those next to its shapes and know when to read them again.</summary>
    internal int FilterChanges;

    public void AddSystem(ISceneSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    // ---- building the tree ----

    /// <summary>A new empty object in this scene.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Adds a tree built in code (not yet in any scene) and runs its created hooks.</summary>
    public SceneObject Add(SceneObject root, SceneObject? parent = null)
    {
        if (root.Scene != null) throw new InvalidOperationException($"{root.Name} is already in a scene.");
        if (parent != null)
        {
            parent.AttachChildRaw(root);
        }
        Join(root);
        if (parent == null) roots.Add(root);
        root.Transform.MarkDirty();
        if (IsLive) RunCreation(root);
        return root;
    }

    /// <summary>A copy of the template at a position and rotation, under a parent or at the root.</summary>
    public SceneObject Spawn(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    public SceneObject Spawn(Template template, SceneObject? parent = null) =>
        Instantiate(template.Root, template.Root.Transform.LocalPosition, template.Root.Transform.LocalRotation, parent, keepLocal: true);

    /// <summary>A copy of any object tree; the copy's world pose is the one given.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(original, position, rotation, parent, keepLocal: false);

    private SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent, bool keepLocal)
    {
        var copy = ObjectCloner.Clone(original, out var objects);
        if (parent != null) parent.AttachChildRaw(copy);
        if (!keepLocal)
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }
        copy.Transform.MarkDirty();
        // The copy's objects come from the cloner in tree order, root first.
        foreach (var obj in objects) JoinOne(obj);
        if (parent == null) roots.Add(copy);
        if (IsLive) RunCreation(objects);
        return copy;
    }

    /// <summary>Registers a tree's objects and components with this scene without running hooks.</summary>
    private void Join(SceneObject root) => root.VisitSelfAndDescendants(JoinOne);

    private void JoinOne(SceneObject obj)
    {
        obj.Scene = this;
        obj.RefreshActiveRaw();
        foreach (var c in obj.Components) Register(c);
    }

    private void Register(Component c)
    {
        if (c.InScene) return;
        c.InScene = true;
        var hooks = c.Hooks;
        if (hooks.Update) updates.Add(c);
        if (hooks.FixedUpdate) fixedUpdates.Add(c);
        if (hooks.LateUpdate) lateUpdates.Add(c);
    }

    internal void Adopt(SceneObject child) => Join(child);

    internal void AddRoot(SceneObject obj) { if (!roots.Contains(obj)) roots.Add(obj); }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    /// <summary>Created hooks for every active object of the tree first, then the switched-on hooks.</summary>
    private void RunCreation(SceneObject root)
    {
        var all = new List<SceneObject>();
        root.VisitSelfAndDescendants(all.Add);
        RunCreation(all);
    }

    /// <summary>The same for the objects of a tree listed root first.</summary>
    private void RunCreation(List<SceneObject> tree)
    {
        // Hooks may add components; those run their own hooks when added, so walk the counts taken now. Whether an
        // object is active is read before any hook runs.
        int n = tree.Count;
        var active = n <= 64 ? stackalloc bool[n] : new bool[n];
        for (int k = 0; k < n; k++) active[k] = tree[k].ActiveInHierarchy;
        for (int k = 0; k < n; k++)
        {
            if (!active[k]) continue;
            var list = tree[k].Components;
            for (int i = 0, count = list.Count; i < count && i < list.Count; i++) CreateOnce(list[i]);
        }
        for (int k = 0; k < n; k++)
        {
            if (!active[k]) continue;
            var list = tree[k].Components;
            for (int i = 0, count = list.Count; i < count && i < list.Count; i++) EnableIfDue(list[i]);
        }
    }

    private void CreateOnce(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        try { c.OnCreated(); }
        catch (Exception e) { ReportError(c, "created", e); }
    }

    private void EnableIfDue(Component c)
    {
        if (c.EnabledHookRan || !c.Enabled || c.IsDestroyed || !c.Object.ActiveInHierarchy || !c.Created) return;
        c.EnabledHookRan = true;
        try { c.OnEnabled(); }
        catch (Exception e) { ReportError(c, "switched on", e); }
        if (!c.Started && c.Hooks.Start) pendingStart.Add(c);
        else c.Started = true;
    }

    private void DisableIfDue(Component c)
    {
        if (!c.EnabledHookRan) return;
        c.EnabledHookRan = false;
        try { c.OnDisabled(); }
        catch (Exception e) { ReportError(c, "switched off", e); }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (!IsLive || !c.Object.ActiveInHierarchy) return;
        CreateOnce(c);
        EnableIfDue(c);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (!IsLive) return;
        var list = obj.Components.ToArray();
        if (active)
        {
            foreach (var c in list) CreateOnce(c);
            foreach (var c in list) EnableIfDue(c);
        }
        else
        {
            foreach (var c in list) DisableIfDue(c);
            Routines.StopAllOn(obj);
        }
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!IsLive || !c.Object.ActiveInHierarchy) return;
        if (c.Enabled)
        {
            CreateOnce(c);
            EnableIfDue(c);
        }
        else DisableIfDue(c);
    }

    /// <summary>Makes a background-built scene live: created hooks run for everything in it.</summary>
    internal void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        foreach (var root in roots.ToArray()) RunCreation(root);
    }

    // ---- destroying ----

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay in seconds.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed || obj.PendingDestroy) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Runtime.Clock.Time + delay));
            return;
        }
        obj.PendingDestroy = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once, running the switched-off and destroyed hooks.</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = new List<SceneObject>();
        obj.VisitSelfAndDescendants(all.Add);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (IsLive) DisableIfDue(c);
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray()) Retire(c);
            o.IsDestroyed = true;
            Routines.StopAllOn(o);
        }
        if (obj.Parent != null && !obj.Parent.IsDestroyed) obj.Parent.ChildList.Remove(obj);
        roots.Remove(obj);
        MarkListsDirty();
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Created && IsLive)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { ReportError(c, "destroyed", e); }
        }
        c.IsDestroyed = true;
        Scheduler.DropOwner(c);
        Routines.StopAll(c);
    }

    private void MarkListsDirty()
    {
        updates.MarkRemoved();
        fixedUpdates.MarkRemoved();
        lateUpdates.MarkRemoved();
    }

    /// <summary>Carries out the destroys requested so far (end of frame).</summary>
    public void FlushDestroyed()
    {
        double now = Runtime.Clock.Time + FrameClock.Tolerance;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due > now) continue;
            var obj = delayedDestroys[i].obj;
            delayedDestroys.RemoveAt(i);
            Destroy(obj);
        }
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                if (IsLive) DisableIfDue(c);
                Retire(c);
                c.Object.RemoveComponentRaw(c);
                MarkListsDirty();
            }
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyImmediate(o);
        }
        pendingStart.RemoveAll(c => c.IsDestroyed);
    }

    /// <summary>Destroys every object with its hooks; the scene is being replaced.</summary>
    internal void Unload()
    {
        foreach (var root in roots.ToArray()) DestroyImmediate(root);
        foreach (var s in systems) s.Unload();
        systems.Clear();
        Scheduler.Clear();
        Routines.Clear();
        updates.Clear(); fixedUpdates.Clear(); lateUpdates.Clear();
        pendingStart.Clear();
        delayedDestroys.Clear();
        IsLive = false;
    }

    // ---- queries ----

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var root in roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (!o.IsDestroyed) yield return o;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects()) if (o.ActiveInHierarchy && o.Tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) =>
        AllObjects().Where(o => o.ActiveInHierarchy && o.Tag == tag).ToList();

    /// <summary>The first object with the name, searched depth first from the roots.</summary>
    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>Whether the scene holds a component of the type, active or not.</summary>
    public bool Has<T>() where T : class => FindComponent<T>(includeInactive: true) != null;

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components) if (c is T t && !c.IsDestroyed) result.Add(t);
        }
        return result;
    }

    public int ObjectCount => AllObjects().Count();

    // ---- the frame ----

    /// <summary>
    /// One frame, in this fixed order: before-first-frame hooks, fixed steps (fixed-step hooks, then the scene
    /// systems such as physics), every-frame hooks, waiting routines and delayed calls, after-update hooks
    /// (the camera runs last here), end-of-frame routines, then the destroys of the frame.
    /// Input is read by the runtime before and rendering done by the host after.
    /// </summary>
    internal void RunFrame()
    {
        if (!IsLive) return;
        var clock = Runtime.Clock;
        RunStarts();
        int steps = clock.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            clock.InFixedStep = true;
            clock.AdvanceFixedTime();
            try
            {
                RunHook(fixedUpdates, Hook.Fixed);
                float dt = clock.FixedDeltaTime;
                // By index: a system's step may add another (a trigger callback asking for a path first).
                for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(dt);
            }
            finally { clock.InFixedStep = false; }
        }
        RunStarts(); // for objects made by fixed-step hooks
        RunHook(updates, Hook.Update);
        Routines.Resume(endOfFrame: false);
        Scheduler.RunDue(ReportError);
        RunHook(lateUpdates, Hook.Late);
        Routines.Resume(endOfFrame: true);
        FlushDestroyed();
    }

    private enum Hook { Update, Fixed, Late }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var due = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in due)
        {
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { continue; } // runs when it is switched on again
            c.Started = true;
            try { c.OnStart(); }
            catch (Exception e) { ReportError(c, "first frame", e); }
        }
    }

    private void RunHook(HookList list, Hook hook)
    {
        list.Compact();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnabledHookRan || c.IsDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hook.Update: c.OnUpdate(); break;
                    case Hook.Fixed: c.OnFixedUpdate(); break;
                    default: c.OnLateUpdate(); break;
                }
            }
            catch (Exception e) { ReportError(c, hook.ToString(), e); }
        }
    }

    internal void ReportError(Component c, string hook, Exception e) => Runtime.ReportError(c, hook, e);
}
