using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A one-shot burst of the object's child pieces (chips of stone, splinters of a crate): each flies out and up,
/// falls, shrinks away, and the whole effect removes itself when its life is over.
/// </summary>
public class DebrisBurst : Component
{
    public float speed = 3f;
    public float rise = 3.5f;
    public float gravity = 12f;
    public float life = 0.9f;

    private readonly List<(Transform piece, Vector3 velocity, Vector3 scale)> pieces = new();
    private float timer;

    protected internal override void OnStart()
    {
        foreach (var child in Object.Children)
        {
            float angle = GameRandom.Range(0f, MathF.Tau);
            var out_dir = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * GameRandom.Range(0.5f, 1f) * speed;
            pieces.Add((child.Transform, out_dir + Vector3.UnitY * GameRandom.Range(0.6f, 1f) * rise, child.Transform.LocalScale));
        }
    }

    protected internal override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        float left = Math.Clamp(1f - timer / life, 0f, 1f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var (piece, velocity, scale) = pieces[i];
            velocity -= Vector3.UnitY * gravity * dt;
            piece.LocalPosition += velocity * dt;
            piece.LocalScale = scale * left;
            pieces[i] = (piece, velocity, scale);
        }
        if (timer >= life) Scene?.Destroy(Object);
    }
}
