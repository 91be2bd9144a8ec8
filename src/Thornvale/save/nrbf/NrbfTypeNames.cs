namespace Thornvale;

/// <summary>Type names in the class library's form, including generic names with assembly-qualified arguments.</summary>
internal static class NrbfTypeNames
{
    public static string Qualified(string typeName, string library) => $"{typeName}, {library}";

    /// <summary>"Base`N[[Arg1, Lib],[Arg2, Lib]]" from the base name and assembly-qualified arguments.</summary>
    public static string Generic(string baseName, params string[] qualifiedArguments) =>
        $"{baseName}`{qualifiedArguments.Length}[{string.Join(",", qualifiedArguments.Select(a => $"[{a}]"))}]";

    /// <summary>
    /// Splits a generic name into its base (with the arity) and the argument type names without their libraries,
    /// so files written by builds with another library name still match. False for anything else.
    /// </summary>
    public static bool TrySplitGeneric(string name, out string baseName, out string[] arguments)
    {
        baseName = "";
        arguments = [];
        int open = name.IndexOf('[');
        if (open <= 0 || name[^1] != ']') return false;
        baseName = name[..open];
        var inner = name.AsSpan(open + 1, name.Length - open - 2);
        var found = new List<string>(2);
        while (!inner.IsEmpty)
        {
            ReadOnlySpan<char> arg;
            if (inner[0] == '[')
            {
                int close = inner.IndexOf(']');
                if (close < 0) return false;
                arg = inner[1..close];
                inner = inner[(close + 1)..];
                if (arg.Contains('[')) return false; // nested generic arguments are never ours
            }
            else
            {
                int comma = inner.IndexOf(',');
                arg = comma < 0 ? inner : inner[..comma];
                inner = comma < 0 ? [] : inner[comma..];
            }
            int libraryStart = arg.IndexOf(',');
            found.Add((libraryStart < 0 ? arg : arg[..libraryStart]).Trim().ToString());
            if (!inner.IsEmpty)
            {
                if (inner[0] != ',') return false;
                inner = inner[1..];
                if (inner.IsEmpty) return false;
            }
        }
        arguments = found.ToArray();
        return arguments.Length > 0;
    }
}
