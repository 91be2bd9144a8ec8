namespace Thornvale;

/// <summary>What walks a record's members (see <see cref="SaveSchema"/>): each member's name, wire type and field.</summary>
internal interface ISaveMembers
{
    void Member<TWire, T>(string name, ref T field) where TWire : struct, ISaveWire<T>;
}
