using Thornvale.Platform;

namespace Thornvale;

/// <summary>The world side of the durability pass: spoiled stacks lying here rot away, worn-out constructions fall.</summary>
public sealed class SceneWear : IWorldWear
{
    public void SpoilItem(string uid) => Item.GetByUID(uid)?.SpoilItem();

    /// <summary>A construction dies through its destructible when it has one, else it is simply removed.</summary>
    public void KillConstruction(string uid)
    {
        var obj = UniqueID.GetByID(uid);
        if (obj == null || obj.IsDestroyed) return;
        var destruct = obj.GetComponent<Destructible>();
        if (destruct != null) destruct.Kill();
        else if (obj.GetComponent<Selectable>() is { } select) select.Destroy(0f);
        else obj.Scene?.Destroy(obj);
    }
}
