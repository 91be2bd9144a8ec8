namespace Thornvale;

/// <summary>Kinds of bonus effect; the numbers are stored in content and in save files.</summary>
public enum BonusType
{
    None = 0,
    SpeedBoost = 5,
    AttackBoost = 7,
    ArmorBoost = 8,
    HealthUp = 10,
    HungerUp = 11,
    ThirstUp = 12,
    HappyUp = 13,
    Invulnerable = 20,
}
