namespace Thornvale;

/// <summary>The character's attributes; the numbers are stored in content and in save files.</summary>
public enum AttributeType
{
    None = 0,
    Health = 2,
    Happiness = 4,
    Hunger = 6,
    Thirst = 8,
    XP = 10,
    Attribute6 = 60,
    Attribute7 = 70,
    Attribute8 = 80,
    Attribute9 = 90,
}
