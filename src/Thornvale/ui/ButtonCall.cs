using System.Globalization;
using System.Reflection;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Binds the button on its object to a public method named in content: on a component of the target object, or,
/// with no target, on the scene's component of the named type (the singletons). The method may take nothing, or
/// one argument: a text, a whole number, a number, a switch, or a component found on argument_object.
/// </summary>
public class ButtonCall : Component
{
    public SceneObject? target;
    public string component = "";
    public string method = "";
    public string argument = "";
    public SceneObject? argument_object;

    private bool reported;

    protected internal override void OnCreated()
    {
        var button = GetComponent<UiButton>();
        if (button == null)
        {
            Log.Error($"{Object.Name}: a button call needs a button on the same object");
            return;
        }
        button.onClick.Add(Call);
    }

    /// <summary>Runs the bound method; a binding that cannot be made logs one line and does nothing.</summary>
    public void Call()
    {
        if (!TryBind(out var owner, out var info, out var args, out var problem))
        {
            if (!reported) Log.Error($"{Object.Name}: button call {component}.{method}: {problem}");
            reported = true;
            return;
        }
        info.Invoke(owner, args);
    }

    /// <summary>Whether the call can be made now; the problem says why not.</summary>
    public bool CanBind(out string problem) => TryBind(out _, out _, out _, out problem);

    private bool TryBind(out object owner, out MethodInfo info, out object?[] args, out string problem)
    {
        owner = null!;
        info = null!;
        args = [];
        var candidates = new List<Component>();
        if (target != null)
        {
            foreach (var c in target.Components)
                if (component.Length == 0 || c.GetType().Name == component) candidates.Add(c);
        }
        else if (component.Length > 0 && TypeNames.Find(component) is { } type && Scene != null)
        {
            foreach (var root in Scene.Roots)
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    if (type.IsInstanceOfType(c) && !c.IsDestroyed) { candidates.Add(c); break; }
        }
        foreach (var c in candidates)
        {
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != method) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && argument.Length == 0 && argument_object == null) { owner = c; info = m; return Ok(out problem); }
                if (ps.Length == 1 && Convert(ps[0].ParameterType, out var value))
                {
                    owner = c;
                    info = m;
                    args = [value];
                    return Ok(out problem);
                }
            }
        }
        problem = candidates.Count == 0 ? "no such component" : "no public method of that name takes this argument";
        return false;
    }

    private static bool Ok(out string problem)
    {
        problem = "";
        return true;
    }

    private bool Convert(Type type, out object? value)
    {
        value = null;
        if (argument_object != null)
        {
            if (type == typeof(SceneObject)) { value = argument_object; return true; }
            if (typeof(Component).IsAssignableFrom(type)) { value = argument_object.GetComponent(type); return value != null; }
            return false;
        }
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = argument; return true; }
        if (type == typeof(int) && int.TryParse(argument, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(float) && float.TryParse(argument, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(bool) && bool.TryParse(argument, out var b)) { value = b; return true; }
        return false;
    }
}
