/*
 * Stands in for the character behind the interface: tests set the fields it answers from and read
 * back what the interface asked of it.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

internal sealed class FakeUICharacter : Component, IUICharacter
{
    // Well fed and happy unless a test says otherwise, so no warning tip gets in the way.
    public readonly Dictionary<AttributeType, float> Values = new()
    {
        [AttributeType.Hunger] = 100f, [AttributeType.Thirst] = 100f, [AttributeType.Happiness] = 100f,
    };
    /// <summary>
    /// An attribute without an entry reads as 0 through GetValueOrDefault, and so does a missing
    /// rate.
    /// </summary>
    public readonly Dictionary<AttributeType, float> Max = new();
    public readonly Dictionary<AttributeType, float> Rates = new();
    /// <summary>
    /// Both interaction methods add to this one list, so it keeps their targets in call order.
    /// </summary>
    public readonly List<object> Sent = new();
    public bool BuildMode;
    public int BuildsCancelled;

    public Action? onDamaged { get; set; }

    public bool IsBuildMode() => BuildMode;

    /// <summary>
    /// Only counts the call; BuildMode stays as the test set it.
    /// </summary>
    public void CancelBuilding() => BuildsCancelled++;

    public void InteractWith(Selectable target) => Sent.Add(target);

    public void InteractWithobj(SceneObject target) => Sent.Add(target);

    public float GetAttributeMax(AttributeType type) => Max.GetValueOrDefault(type);

    public float GetAttributeValue(AttributeType type) => Values.GetValueOrDefault(type);

    public float GetAttributeRate(AttributeType type) => Rates.GetValueOrDefault(type);
}
