namespace Thornvale.Platform;

/// <summary>A reference to another object of the same template or scene, set once the whole tree exists.</summary>
internal sealed record PathFixup(string Path, Type Type, string Property, Action<object?> Assign);
