using Thornvale.Platform;

namespace Thornvale;

/// <summary>What the interface root and its bars need of the player character.</summary>
public interface IUICharacter
{
    /// <summary>Raised when the character loses health to damage.</summary>
    Action? onDamaged { get; set; }

    bool IsBuildMode();

    void CancelBuilding();

    /// <summary>Walks to a selectable and uses it on arrival.</summary>
    void InteractWith(Selectable target);

    /// <summary>Walks to an object that has no selectable.</summary>
    void InteractWithobj(SceneObject target);

    float GetAttributeMax(AttributeType type);

    float GetAttributeValue(AttributeType type);

    /// <summary>How fast the attribute changes now, per game hour, counting bonuses, sleep, rest and rain.</summary>
    float GetAttributeRate(AttributeType type);
}
