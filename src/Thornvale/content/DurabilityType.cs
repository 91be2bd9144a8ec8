namespace Thornvale;

/// <summary>How a thing wears out: by uses, by hours while in use, or by hours wherever it is.</summary>
public enum DurabilityType
{
    None = 0,
    UsageCount = 5,
    UsageTime = 8,
    Spoilage = 10,
}
