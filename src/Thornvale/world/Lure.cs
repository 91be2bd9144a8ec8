using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Bait that draws wandering animals toward it from within its range.</summary>
public class Lure : Component
{
    // Farther than this nothing is drawn, whatever a lure's own range.
    private const float MaxReach = 999f;

    public float range = 10f;
    public Selectable? selectable;

    private static readonly List<Lure> lure_list = new();

    protected internal override void OnCreated()
    {
        selectable = GetComponent<Selectable>();
        lure_list.Add(this);
    }

    protected internal override void OnDestroyed() => lure_list.Remove(this);

    /// <summary>Eaten or spent: the bait goes.</summary>
    public void Kill()
    {
        if (selectable != null) selectable.Destroy(0f);
        else Scene?.Destroy(Object);
    }

    /// <summary>The nearest lure that reaches the point with its own range; ties keep the earlier.</summary>
    public static Lure? GetNearestInRange(Vector3 pos) => Nearest(pos, MaxReach, own_range: true);

    public static Lure? GetNearest(Vector3 pos, float range) => Nearest(pos, range, own_range: false);

    private static Lure? Nearest(Vector3 pos, float range, bool own_range)
    {
        Lure? best = null;
        float best_dist = range;
        foreach (var lure in lure_list)
        {
            float dist = Vector3.Distance(pos, lure.Transform.Position);
            if (dist < best_dist && (!own_range || dist < lure.range))
            {
                best = lure;
                best_dist = dist;
            }
        }
        return best;
    }

    public static List<Lure> GetAll() => lure_list;
}
