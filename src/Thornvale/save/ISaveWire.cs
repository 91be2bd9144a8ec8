namespace Thornvale;

/// <summary>
/// One member type of the save graph: how a member of it is described in a class record, written and read back.
/// The format, the writer and the reader all go through it, so they cannot disagree about a member. Member types
/// are empty structs used through type parameters (<c>default(TWire).Write(...)</c>): such calls are bound when
/// compiled and inlined, also in the code shared by maps of reference types.
/// </summary>
internal interface ISaveWire<T>
{
    NrbfMember Describe(string name);

    void Write(SaveFileWriter writer, T value);

    /// <summary>The member's value from a decoded one; references are resolved before this.</summary>
    T Read(in NrbfValue value);
}
