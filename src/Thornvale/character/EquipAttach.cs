using Thornvale.Platform;

namespace Thornvale;

/// <summary>A point on the character's rig that the model of an item worn in its slot follows.</summary>
public class EquipAttach : Component
{
    public EquipSlot slot = EquipSlot.None;
    public EquipSide side = EquipSide.Default;

    /// <summary>Multiplies the base scale of the model shown here.</summary>
    public float scale = 1f;

    public PlayerCharacter? character;

    protected internal override void OnCreated()
    {
        character = GetComponentInParent<PlayerCharacter>();
    }

    public PlayerCharacter? GetCharacter() => character;
}
