namespace Thornvale;

/// <summary>
/// The world side of the durability pass: items lying about and constructions whose durability ran out.
/// Each does nothing when the object is not in the scene.
/// </summary>
public interface IWorldWear
{
    void SpoilItem(string uid);

    void KillConstruction(string uid);
}
