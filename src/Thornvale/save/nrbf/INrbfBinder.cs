namespace Thornvale;

/// <summary>The side of a stream reader that knows the graph's types (see <see cref="NrbfReader"/>).</summary>
internal interface INrbfBinder
{
    /// <summary>The kind a class record's name stands for and its member list; Unknown and null for other classes.</summary>
    NrbfClassLayout? Known(string className, out SaveKind kind);

    /// <summary>Reads an object's members through <see cref="NrbfReader.Member"/> and builds it; objects are then registered under the id.</summary>
    NrbfValue Build(int id, NrbfClassInfo info);

    /// <summary>A value record written as a record of its own, as references to it will find it.</summary>
    object Box(in NrbfValue value);
}
