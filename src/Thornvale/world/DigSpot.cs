using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Loose ground with something buried: digging it kills its destructible, which drops the loot.</summary>
public class DigSpot : Component
{
    public Destructible? destruct;

    private static readonly List<DigSpot> dig_list = new();

    protected internal override void OnCreated()
    {
        destruct = GetComponent<Destructible>();
        dig_list.Add(this);
    }

    protected internal override void OnDestroyed() => dig_list.Remove(this);

    public void Dig() => destruct?.Kill();

    /// <summary>The nearest spot strictly within range; ties keep the earlier. Spots already dug are passed over.</summary>
    public static DigSpot? GetNearest(Vector3 pos, float range)
    {
        DigSpot? best = null;
        float best_dist = range;
        foreach (var spot in dig_list)
        {
            if (spot.destruct is { dead: true } || !spot.Object.ActiveInHierarchy) continue;
            float dist = Vector3.Distance(pos, spot.Transform.Position);
            if (dist < best_dist)
            {
                best = spot;
                best_dist = dist;
            }
        }
        return best;
    }

    public static List<DigSpot> GetAll() => dig_list;
}
