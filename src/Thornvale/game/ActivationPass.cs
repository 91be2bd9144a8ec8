using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Switches world objects on near the camera's focus and off far from it, and their animations with them.</summary>
public static class ActivationPass
{
    /// <summary>Animations further than this from the focus stop, whatever the object's own range.</summary>
    public const float AnimationRange = 30f;

    public static void Run(IReadOnlyList<IDistanceActivated> objects, Vector3 centre, float distance_multiplier, bool turn_off_objects)
    {
        // SetActive may reorder other registries but never this one, so an index walk is safe.
        for (int i = 0; i < objects.Count; i++)
        {
            var target = objects[i];
            var obj = target.Object;
            if (obj == null || obj.IsDestroyed) continue;
            float d = Vector3.Distance(obj.Transform.Position, centre);
            var animator = obj.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator != null) animator.Enabled = d <= AnimationRange;
            target.SetActive(d < target.ActiveRange * distance_multiplier, turn_off_objects);
        }
    }
}
