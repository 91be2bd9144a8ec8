/*
 * Holds one built construction's saved state, keyed by uid in PlayerData, which adjusts its
 * durability.
 */
namespace Thornvale;

/// <summary>A construction the player built.</summary>
[Serializable]
public class BuiltConstructionData
{
    public string uid = "";
    public string construction_id = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public float durability;
}
