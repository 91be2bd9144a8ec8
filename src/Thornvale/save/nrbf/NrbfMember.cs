namespace Thornvale;

/// <summary>One member of a class layout: its name and how its type is written.</summary>
internal readonly record struct NrbfMember(string Name, NrbfBinaryType Type, NrbfPrimitiveType Primitive = 0, string? ClassName = null)
{
    public static NrbfMember Of(string name, NrbfPrimitiveType primitive) => new(name, NrbfBinaryType.Primitive, primitive);

    public static NrbfMember Text(string name) => new(name, NrbfBinaryType.String);

    public static NrbfMember SystemClass(string name, string className) => new(name, NrbfBinaryType.SystemClass, 0, className);

    public static NrbfMember GameClass(string name, string className) => new(name, NrbfBinaryType.Class, 0, className);
}
