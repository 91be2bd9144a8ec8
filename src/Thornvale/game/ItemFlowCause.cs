namespace Thornvale;

/// <summary>The rule by which items were made or used up; moves between cells and the world are not flows.</summary>
public enum ItemFlowCause
{
    Crafted = 0,
    Paid = 10,
    Gained = 20,
    Loot = 30,
    Eaten = 40,
    Spoiled = 50,
    WornOut = 60,
    Converted = 70,
    Burnt = 80,
    Shot = 90,
    Built = 100,
    TakenBack = 110,
    KeyCounted = 120,
    Stocked = 130,
    Returned = 140,
}
