namespace Thornvale;

/// <summary>What a bird is doing; stored as a number.</summary>
public enum BirdState
{
    Sit = 0,
    Fly = 2,
    FlyDown = 4,
    Alerted = 5,
    Dead = 10,
}
