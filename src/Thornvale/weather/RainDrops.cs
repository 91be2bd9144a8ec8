using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Falling rain around the camera: a block of streaks drawn twice, one above the other, that slides down and
/// wraps, so the drops fall for ever without touching the mesh after it is built. The whole rain object follows
/// the camera, so its lights stay overhead. The graphics quality decides how many of the drops are drawn.
/// </summary>
public class RainDrops : Component
{
    public int drop_count = 500;
    public float area = 26f;
    public float height = 14f;
    public float fall_speed = 16f;
    public float drop_length = 0.7f;
    public float drop_width = 0.022f;

    /// <summary>No drops fall closer than this to the camera.</summary>
    public float clear_radius = 3f;
    public Color color = new(0.72f, 0.8f, 0.92f, 0.55f);

    private SceneObject? block;
    private readonly List<MeshRenderer> layers = new();
    private Camera? camera;
    private float fall;
    private float built_share = -1f;

    /// <summary>The drops drawn now, at the current graphics quality (0 while none are).</summary>
    public int DrawnDrops { get; private set; }

    protected internal override void OnCreated()
    {
        var material = new Material { Name = "rain", Color = color, Mode = RenderMode.Transparent, Unlit = true, DoubleSided = true };
        block = Scene!.CreateObject("Drops", Object);
        layers.Clear();
        for (int i = 0; i < 2; i++)
        {
            var layer = Scene.CreateObject($"Layer{i}", block);
            layer.Transform.LocalPosition = new Vector3(0f, i * height, 0f);
            var renderer = layer.AddComponent<MeshRenderer>();
            renderer.Material = material;
            renderer.CastShadows = false;
            layers.Add(renderer);
        }
        FollowQuality();
    }

    /// <summary>Rebuilds the drops when the graphics quality asks for another share of them.</summary>
    private void FollowQuality()
    {
        float share = RenderQuality.RainDropShare();
        if (share == built_share || block == null) return;
        built_share = share;
        DrawnDrops = (int)(drop_count * share);
        block.SetActive(DrawnDrops > 0);
        if (DrawnDrops == 0) return;
        var mesh = BuildMesh(DrawnDrops);
        foreach (var r in layers) r.Mesh = mesh;
    }

    private Mesh BuildMesh(int count)
    {
        var builder = new MeshBuilder("rain_drops");
        var down = new Vector3(0f, -drop_length, 0f);
        for (int i = 0; i < count; i++)
        {
            var top = new Vector3(GameRandom.Range(-area, area) * 0.5f, GameRandom.Range(0f, height), GameRandom.Range(-area, area) * 0.5f);
            // Streaks right in front of the lens would fill the screen.
            if (top.X * top.X + top.Z * top.Z < clear_radius * clear_radius)
            {
                var away = new Vector2(top.X, top.Z);
                away = away.LengthSquared() < 1e-4f ? new Vector2(clear_radius, 0f) : Vector2.Normalize(away) * clear_radius;
                top = new Vector3(away.X, top.Y, away.Y);
            }
            // Two crossed strips, so a streak shows from every side.
            Strip(builder, top, down, new Vector3(drop_width, 0f, 0f), Vector3.UnitZ);
            Strip(builder, top, down, new Vector3(0f, 0f, drop_width), Vector3.UnitX);
        }
        return builder.Build();
    }

    private static void Strip(MeshBuilder builder, Vector3 top, Vector3 down, Vector3 side, Vector3 normal)
    {
        int a = builder.Vertex(top - side, normal);
        int b = builder.Vertex(top + side, normal);
        int c = builder.Vertex(top + down + side, normal);
        int d = builder.Vertex(top + down - side, normal);
        builder.Triangle(a, b, c);
        builder.Triangle(a, c, d);
    }

    protected internal override void OnLateUpdate()
    {
        FollowQuality();
        if (block == null) return;
        if (camera == null || camera.IsDestroyed || !camera.IsActiveAndEnabled) camera = Camera.FindMain(Scene);
        var centre = camera?.Transform.Position ?? Vector3.Zero;
        fall = (fall + fall_speed * Time.DeltaTime) % height;
        Transform.Position = centre;
        block.Transform.LocalPosition = new Vector3(0f, 2f - height - fall, 0f);
    }
}
