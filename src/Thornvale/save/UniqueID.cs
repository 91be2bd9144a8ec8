using Thornvale.Platform;

namespace Thornvale;

/// <summary>Gives a world object the stable id under which the save record remembers it.</summary>
public class UniqueID : Component
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int MinLength = 11;
    private const int MaxLength = 16;

    /// <summary>A fresh id of 11 to 16 letters and digits; long enough that collisions are not checked.</summary>
    public static string GenerateUniqueID()
    {
        int length = GameRandom.Range(MinLength, MaxLength + 1);
        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Alphabet[GameRandom.Range(0, Alphabet.Length)];
        });
    }
}
