using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Keeps a small population of objects around itself: whenever it holds fewer than its maximum, it spawns another
/// once its interval of game hours has passed. Objects that die or are switched off are forgotten.
/// </summary>
public class Spawner : Component
{
    public float spawn_interval = 8f;
    public float spawn_radius = 1f;
    public int spawn_max = 1;
    public Template[] spawn_templates = [];
    public float spawn_timer;
    public List<SceneObject> spawn_list = new();

    protected internal override void OnUpdate()
    {
        var game = TheGame.Get();
        if (game != null && game.IsPaused()) return;
        for (int i = spawn_list.Count - 1; i >= 0; i--)
        {
            var o = spawn_list[i];
            if (o == null || o.IsDestroyed || !o.ActiveInHierarchy) spawn_list.RemoveAt(i);
        }
        if (IsFull()) return;
        // The timer only runs while there is room, so a loss is made good a whole interval later.
        spawn_timer += (game?.GetGameTimeSpeedPerSec() ?? 0f) * Time.DeltaTime;
        if (spawn_timer > spawn_interval)
        {
            spawn_timer = 0f;
            Spawn();
        }
    }

    public bool IsFull() => spawn_templates.Length == 0 || spawn_list.Count >= spawn_max;

    public void Spawn()
    {
        if (Scene == null || spawn_templates.Length == 0) return;
        var template = spawn_templates[GameRandom.Range(0, spawn_templates.Length)];
        if (template == null) return;
        float distance = GameRandom.Range(0f, spawn_radius);
        float angle = GameRandom.Range(0f, MathF.Tau);
        var pos = Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
        var copy = Scene.Spawn(template, pos, template.Root.Transform.LocalRotation);
        spawn_list.Add(copy);
        SpawnedAgents.Mark(copy, with_prefix: false);
    }
}
