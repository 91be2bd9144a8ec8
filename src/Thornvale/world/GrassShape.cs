using Thornvale.Platform;

namespace Thornvale;

/// <summary>A grass patch that builds its own mesh at creation and hands it to the renderer beside it.</summary>
public abstract class GrassShape : Component
{
    public MeshRenderer? render;

    /// <summary>The built mesh; our renderer holds its mesh itself, so this is handed to <see cref="render"/>.</summary>
    public Mesh? mesh;

    protected internal override void OnCreated()
    {
        render ??= GetComponent<MeshRenderer>();
        RefreshMesh();
    }

    public void RefreshMesh()
    {
        mesh = CreateMesh();
        if (render != null) render.Mesh = mesh;
    }

    public abstract Mesh CreateMesh();
}
