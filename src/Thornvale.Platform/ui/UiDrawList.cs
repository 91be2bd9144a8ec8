namespace Thornvale.Platform;

/// <summary>What the interface draws this frame, in order; the window draws it and tests read it.</summary>
public sealed class UiDrawList
{
    public List<UiDrawCommand> Commands { get; } = new();

    /// <summary>Triangles of the images, three vertices each.</summary>
    public List<UiVertex> Vertices { get; } = new();

    public void Clear()
    {
        Commands.Clear();
        Vertices.Clear();
    }

    public IEnumerable<UiDrawCommand> For(Component source) => Commands.Where(c => ReferenceEquals(c.Source, source));
}
