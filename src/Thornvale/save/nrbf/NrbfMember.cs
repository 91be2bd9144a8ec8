namespace Thornvale;

/// <summary>One member of a class layout: its name and how its type is written.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = 0, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMember Of(string name, NrbfPrimitiveType primitive) => new(name, NrbfBinaryType.Primitive, primitive);

    public static NrbfMember Text(string name) => new(name, NrbfBinaryType.String);

    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, 0, className);

    /// <summary>A member of a class in a library, named by the library record's id.</summary>
    public static NrbfMember LibraryClass(string name, string className, int libraryId) => new(name, NrbfBinaryType.Class, 0, className, libraryId);
}
