namespace Thornvale.Platform;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    public bool CastShadows = true;

    /// <summary>Whether shadows fall on it; a wide surface that hardly shows them (the sea) is cheaper without.</summary>
    public bool ReceiveShadows = true;

    /// <summary>Never moves after the scene starts: the window batches such parts together.</summary>
    public bool Static;

    protected internal override void OnEnabled() { if (Scene != null) RenderWorld.Of(Scene).Add(this); }

    protected internal override void OnDisabled() { if (Scene != null) RenderWorld.Of(Scene).Remove(this); }

    public Bounds WorldBounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);
}
