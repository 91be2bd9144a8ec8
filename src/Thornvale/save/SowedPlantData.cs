/*
 * Holds one sowed plant's ids, scene, placement and growth stage as plain serializable fields.
 */
namespace Thornvale;

/// <summary>A plant the player sowed.</summary>
[Serializable]
public class SowedPlantData
{
    public string uid = "";
    public string plant_id = "";
    public string scene = "";
    public Vector3Data pos;
    public QuaternionData rot;
    public int growth_stage;
}
