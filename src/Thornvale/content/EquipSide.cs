/*
 * Selects the attach point side that PlayerCharacterEquip requests for worn models.
 */
namespace Thornvale;

public enum EquipSide
{
    Default = 0,
    Right = 2,
    Left = 4,
}
