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

    public SceneObject Root { get; }

    public override string ToString() => Name;
}
