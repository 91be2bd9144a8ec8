namespace Thornvale.Platform;

/// <summary>An object tree that is never in a scene; spawning copies it.</summary>
public sealed class Template
{
    public Template(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    public SceneObject Root { get; private set; }

    internal void SetRoot(SceneObject root) => Root = root;

    public override string ToString() => Name;
}
