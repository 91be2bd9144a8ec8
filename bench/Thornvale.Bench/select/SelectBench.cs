/*
 * Measures two operations over 5,000 selectables: switching them by distance from a centre, and
 * finding the one nearest to a point. Run builds a scene only for a figure the prefix asks for,
 * and Build fills it at positions given by a function. Selectables are looked up through static
 * registries, so Build clears those first and the two scenes must not be used side by side. Both
 * measurements check their result and throw if the workload did not behave as planned.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>The distance activation pass and a nearest-object query over 5,000 selectables.</summary>
public static class SelectBench
{
    private const int Count = 5000;

    // A world object's own behaviour, switched with its selectable.
    private sealed class Behaviour : Component
    {
        public int Frames;
        protected internal override void OnUpdate() => Frames++;
    }

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        double budget = shortMode ? 300 : 2000;
        if ("select.activation_pass_5000".StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith("select.activation", StringComparison.Ordinal))
            yield return ("select.activation_pass_5000", ActivationPassMs(budget), "ms");
        if ("select.nearest_query_5000".StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith("select.nearest", StringComparison.Ordinal))
            yield return ("select.nearest_query_5000", NearestQueryMs(budget), "ms");
    }

    private static HeadlessHost Build(Func<int, Vector3> place)
    {
        // Objects left registered by an earlier scene would otherwise be counted and searched
        // along with the new ones.
        Selectable.ClearRegistries();
        var cube = Primitives.Get("cube");
        var material = new Material();
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new CodeScene("SelectBench", 0, scene =>
        {
            for (int i = 0; i < Count; i++)
            {
                var o = scene.CreateObject($"S{i}");
                o.Transform.Position = place(i);
                o.AddComponent(new MeshRenderer { Mesh = cube, Material = material });
                o.AddComponent(new Behaviour());
                o.AddComponent(new Selectable());
            }
        }));
        host.Load("SelectBench");
        return host;
    }

    /// <summary>
    /// Half the objects stand by one centre, half midway between two centres; the pass alternates its centre, so
    /// each pass switches the first half on or off and leaves the rest as they are.
    /// </summary>
    private static double ActivationPassMs(double budget)
    {
        var near = new Vector3(0, 0, 0);
        var far = new Vector3(200, 0, 0);
        // Even objects lie 10 to 27 units from the near centre and over 170 from the far one, so
        // they switch on each move. Odd ones stay 95 to 105 units from both, so their state does
        // not depend on which centre is used.
        var host = Build(i => i % 2 == 0 ? new Vector3(i * 0.005f, 0, 10) : new Vector3(100 + i * 0.001f, 0, 0));
        bool atFar = false;
        int switched = 0;
        double ms = Measure.MedianMs(() =>
        {
            // The centre must change on each call; a second pass from the same place would find
            // nothing to switch.
            atFar = !atFar;
            switched = ActivationPass(atFar ? far : near);
        }, budget);
        // Checks the last pass only: exactly the 2,500 even objects must have changed state.
        if (switched != Count / 2) throw new InvalidOperationException($"expected {Count / 2} switches, got {switched}");
        // The timed lambda does not capture the host, so this keeps it from being collected during
        // the measurement.
        GC.KeepAlive(host);
        return ms;
    }

    // The lighting service's pass: animation controllers by 30 units, selectables by their active range.
    private static int ActivationPass(Vector3 centre)
    {
        const float distance_multiplier = 1f;
        const bool turn_off_objects = false;
        int switched = 0;
        foreach (var s in Selectable.GetAll())
        {
            float d = Vector3.Distance(s.GetPosition(), centre);
            var animator = s.Object.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator != null) animator.Enabled = d <= 30f;
            bool visible = d < s.active_range * distance_multiplier;
            // The comparison must come before SetActive, while is_active still holds the state
            // left by the previous pass.
            if (visible != s.is_active) switched++;
            s.SetActive(visible, turn_off_objects);
        }
        return switched;
    }

    private static double NearestQueryMs(double budget)
    {
        // A grid of 100 columns and 50 rows, 2 units apart; i / 100 is an integer division, so
        // object 234 stands at (68, 0, 4).
        var host = Build(i => new Vector3(i % 100 * 2f, 0, i / 100 * 2f));
        Selectable? found = null;
        // Lies between grid points, so there is a single nearest object: number 2129 at (58, 0,
        // 42), about 1.1 units away.
        var pos = new Vector3(57.3f, 0, 41.1f);
        double ms = Measure.MedianMs(() => found = Selectable.GetNearest(pos, 999f), budget);
        // All 5,000 must still be active, or the query would have been timed over a smaller set.
        if (found == null || Selectable.GetAllActive().Count != Count) throw new InvalidOperationException("the query found nothing");
        GC.KeepAlive(host);
        return ms;
    }
}
