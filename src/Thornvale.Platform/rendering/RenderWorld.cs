namespace Thornvale.Platform;

/// <summary>The renderers and lights of a scene that are switched on, kept up to date by the components themselves.</summary>
public sealed class RenderWorld : ISceneSystem
{
    private readonly HashSet<MeshRenderer> renderers = new();
    private readonly HashSet<PointLight> pointLights = new();
    private readonly List<DirectionalLight> suns = new();

    /// <summary>Bumped whenever a renderer comes or goes, so batches know to look again.</summary>
    public int Version { get; private set; }

    public IReadOnlyCollection<MeshRenderer> Renderers => renderers;

    public IReadOnlyCollection<PointLight> PointLights => pointLights;

    /// <summary>The first sun switched on, or none.</summary>
    public DirectionalLight? Sun => suns.Count > 0 ? suns[0] : null;

    public static RenderWorld Of(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        if (world == null)
        {
            world = new RenderWorld();
            scene.AddSystem(world);
        }
        return world;
    }

    internal void Add(MeshRenderer r) { if (renderers.Add(r)) Version++; }
    internal void Remove(MeshRenderer r) { if (renderers.Remove(r)) Version++; }
    internal void Add(PointLight l) => pointLights.Add(l);
    internal void Remove(PointLight l) => pointLights.Remove(l);
    internal void Add(DirectionalLight l) { if (!suns.Contains(l)) suns.Add(l); }
    internal void Remove(DirectionalLight l) => suns.Remove(l);

    public void FixedStep(float deltaTime) { }

    public void Unload()
    {
        renderers.Clear();
        pointLights.Clear();
        suns.Clear();
        Version++;
    }
}
