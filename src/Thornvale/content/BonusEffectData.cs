namespace Thornvale;

/// <summary>A bonus that items, auras and food add to the total of its type.</summary>
public class BonusEffectData
{
    public string effect_id = "";
    public BonusType type = BonusType.None;
    public float value;

    /// <summary>The bonus that adds to an attribute's change per hour.</summary>
    public static BonusType GetAttributeBonusType(AttributeType type) => type switch
    {
        AttributeType.Health => BonusType.HealthUp,
        AttributeType.Hunger => BonusType.HungerUp,
        AttributeType.Thirst => BonusType.ThirstUp,
        AttributeType.Happiness => BonusType.HappyUp,
        _ => BonusType.None,
    };
}
