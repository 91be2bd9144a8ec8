using Thornvale.Platform;

namespace Thornvale;

/// <summary>Gives a world object the stable id under which the save record remembers it.</summary>
public class UniqueID : Component
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
    private const int MinLength = 11;
    private const int MaxLength = 16;

    /// <summary>Put in front of generated ids.</summary>
    public string uid_prefix = "";

    /// <summary>Set in the scene for placed objects, generated or restored for spawned ones; empty means no id.</summary>
    public string unique_id = "";

    /// <summary>The live objects by id; the one created last wins a shared id.</summary>
    public static readonly Dictionary<string, UniqueID> dict_id = new();

    /// <summary>A fresh id of 11 to 16 letters and digits; long enough that collisions are not checked.</summary>
    public static string GenerateUniqueID()
    {
        int length = GameRandom.Range(MinLength, MaxLength + 1);
        return string.Create(length, 0, static (span, _) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = Alphabet[GameRandom.Range(0, Alphabet.Length)];
        });
    }

    protected internal override void OnCreated()
    {
        // A scene-placed object carries its id on the object in the scene file, not in its template.
        if (string.IsNullOrEmpty(unique_id) && !string.IsNullOrEmpty(Object.SceneId)) unique_id = Object.SceneId;
        if (!string.IsNullOrEmpty(unique_id)) dict_id[unique_id] = this;
    }

    protected internal override void OnDestroyed()
    {
        // Whichever object holds the entry: a destroyed duplicate takes the id with it.
        if (!string.IsNullOrEmpty(unique_id)) dict_id.Remove(unique_id);
    }

    public void GenerateUID() => unique_id = uid_prefix + GenerateUniqueID();

    /// <summary>Takes a record's id in place of the one the template carried, in the registry as well.</summary>
    public void SetUID(string uid)
    {
        if (HasUID() && dict_id.TryGetValue(unique_id, out var held) && held == this) dict_id.Remove(unique_id);
        unique_id = uid;
        if (!string.IsNullOrEmpty(uid)) dict_id[uid] = this;
    }

    public bool HasUID() => !string.IsNullOrEmpty(unique_id);

    public void SetValue(int value) => PlayerData.Get()?.SetUniqueID(unique_id, value);

    public int GetValue() => PlayerData.Get()?.GetUniqueID(unique_id) ?? 0;

    public bool HasValue() => PlayerData.Get()?.HasUniqueID(unique_id) ?? false;

    public static bool HasID(string id) => id != null && dict_id.ContainsKey(id);

    public static SceneObject? GetByID(string id) => id != null && dict_id.TryGetValue(id, out var uid) ? uid.Object : null;
}
