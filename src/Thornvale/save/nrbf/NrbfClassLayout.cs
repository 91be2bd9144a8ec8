namespace Thornvale;

/// <summary>
/// A class's name and member list as the stream describes it. The description after the object id is encoded
/// once, so writing the first object of a class is one copy.
/// </summary>
internal sealed class NrbfClassLayout
{
    public NrbfClassLayout(string name, int libraryId, params NrbfMember[] members)
    {
        Name = name;
        LibraryId = libraryId;
        Members = members;
        Encoded = Encode();
    }

    /// <summary>Zero for the class library's own types, which need no library record.</summary>
    public int LibraryId { get; }

    public string Name { get; }

    public IReadOnlyList<NrbfMember> Members { get; }

    public NrbfRecordType RecordType =>
        LibraryId == 0 ? NrbfRecordType.SystemClassWithMembersAndTypes : NrbfRecordType.ClassWithMembersAndTypes;

    public byte[] Encoded { get; }

    /// <summary>The position of the member with this name, or -1.</summary>
    public int IndexOf(string memberName)
    {
        for (int i = 0; i < Members.Count; i++)
            if (Members[i].Name == memberName) return i;
        return -1;
    }

    private byte[] Encode()
    {
        using var output = new NrbfOutput(256);
        output.String(Name);
        output.Int32(Members.Count);
        foreach (var m in Members) output.String(m.Name);
        foreach (var m in Members) output.Byte((byte)m.Type);
        foreach (var m in Members)
        {
            switch (m.Type)
            {
                case NrbfBinaryType.Primitive:
                case NrbfBinaryType.PrimitiveArray:
                    output.Byte((byte)m.Primitive);
                    break;
                case NrbfBinaryType.SystemClass:
                    output.String(m.ClassName!);
                    break;
                case NrbfBinaryType.Class:
                    output.String(m.ClassName!);
                    output.Int32(m.LibraryId);
                    break;
            }
        }
        if (LibraryId != 0) output.Int32(LibraryId);
        return output.Written.ToArray();
    }
}
