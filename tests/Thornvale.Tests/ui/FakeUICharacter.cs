using Thornvale.Platform;

namespace Thornvale.Tests;

internal sealed class FakeUICharacter : Component, IUICharacter
{
    public readonly Dictionary<AttributeType, float> Values = new();
    public readonly Dictionary<AttributeType, float> Max = new();
    public readonly List<object> Sent = new();
    public bool BuildMode;
    public int BuildsCancelled;

    public Action? onDamaged { get; set; }

    public bool IsBuildMode() => BuildMode;

    public void CancelBuilding() => BuildsCancelled++;

    public void InteractWith(Selectable target) => Sent.Add(target);

    public void InteractWithobj(SceneObject target) => Sent.Add(target);

    public float GetAttributeMax(AttributeType type) => Max.GetValueOrDefault(type);

    public float GetAttributeValue(AttributeType type) => Values.GetValueOrDefault(type);
}
