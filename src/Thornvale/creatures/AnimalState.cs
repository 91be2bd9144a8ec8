namespace Thornvale;

/// <summary>What an animal is doing; stored as a number, so the values keep their gaps.</summary>
public enum AnimalState
{
    Wander = 0,
    Alerted = 2,
    Escape = 4,
    Follow = 6,
    Attack = 8,
    CustomMove = 10,
    Dead = 20,
}
