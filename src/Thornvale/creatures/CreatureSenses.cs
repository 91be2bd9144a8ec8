using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// What the creatures of one scene keep asking about the world: where the water lies and which objects burn.
/// Both lists are found by walking the scene, which is too slow for every frame, so they are found again only
/// now and then; whether a fire burns is read at the moment of asking.
/// </summary>
public sealed class CreatureSenses : ISceneSystem
{
    public const string FireTag = "Fire";

    /// <summary>Real seconds between two walks of the scene.</summary>
    public const float RefreshSeconds = 1f;

    private readonly Scene scene;
    private readonly List<WaterSurface> waters = new();
    private readonly List<SceneObject> fires = new();
    private double found_at = double.NegativeInfinity;

    public CreatureSenses(Scene scene) => this.scene = scene;

    public static CreatureSenses Of(Scene scene)
    {
        var senses = scene.GetSystem<CreatureSenses>();
        if (senses == null)
        {
            senses = new CreatureSenses(scene);
            scene.AddSystem(senses);
        }
        return senses;
    }

    private void Refresh()
    {
        double now = scene.Runtime.Clock.Time;
        if (now - found_at < RefreshSeconds && now >= found_at) return;
        found_at = now;
        waters.Clear();
        fires.Clear();
        // Switched-off objects are kept: a fire pit shows its flames only while it burns.
        foreach (var o in scene.AllObjects())
        {
            if (o.Tag == FireTag) fires.Add(o);
            var water = o.GetComponent<WaterSurface>();
            if (water != null) waters.Add(water);
        }
    }

    /// <summary>Whether a burning fire (an active object tagged "Fire") lies strictly closer than the range.</summary>
    public bool IsFireNear(Vector3 pos, float range)
    {
        Refresh();
        foreach (var fire in fires)
            if (!fire.IsDestroyed && fire.ActiveInHierarchy && Vector3.Distance(fire.Transform.Position, pos) < range) return true;
        return false;
    }

    /// <summary>Whether a point of the ground lies below a water surface spread over it: no ground to walk or land on.</summary>
    public bool IsUnderWater(Vector3 ground)
    {
        Refresh();
        foreach (var water in waters)
        {
            if (water.IsDestroyed || !water.Object.ActiveInHierarchy) continue;
            var centre = water.Transform.Position;
            if (ground.Y >= centre.Y) continue;
            var scale = water.Transform.LossyScale;
            float dx = ground.X - centre.X, dz = ground.Z - centre.Z;
            bool over = water.radius > 0f
                ? dx * dx + dz * dz < water.radius * scale.X * water.radius * scale.X
                : MathF.Abs(dx) < water.width * 0.5f * scale.X && MathF.Abs(dz) < water.length * 0.5f * scale.Z;
            if (over) return true;
        }
        return false;
    }

    public void FixedStep(float deltaTime) { }

    public void Unload()
    {
        waters.Clear();
        fires.Clear();
        found_at = double.NegativeInfinity;
    }
}
