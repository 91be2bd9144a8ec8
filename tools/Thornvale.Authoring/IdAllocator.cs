using Thornvale.Platform;

namespace Thornvale.Authoring;

/// <summary>Unique ids for scene objects: the one an object already has, else a fresh one of 12 letters and digits.</summary>
public sealed class IdAllocator(IReadOnlyDictionary<string, string> known)
{
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private readonly HashSet<string> used = new(known.Values, StringComparer.Ordinal);

    public string For(string name)
    {
        if (known.TryGetValue(name, out var id)) return id;
        do id = string.Concat(Enumerable.Range(0, 12).Select(_ => Alphabet[GameRandom.Range(0, Alphabet.Length)]));
        while (!used.Add(id));
        return id;
    }
}
