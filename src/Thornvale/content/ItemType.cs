/*
 * Sorts items into three kinds, with gaps between their numbers.
 */
namespace Thornvale;

public enum ItemType
{
    Basic = 0,
    Consumable = 10,
    Equipment = 20,
}
