namespace Thornvale.Authoring;

/// <summary>Names objects for id keeping: the name itself the first time, then "name#2", "name#3", ... in order.</summary>
public sealed class IdKeys
{
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);

    public string Next(string name)
    {
        int n = seen.GetValueOrDefault(name) + 1;
        seen[name] = n;
        return n == 1 ? name : $"{name}#{n}";
    }
}
