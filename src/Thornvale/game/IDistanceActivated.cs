using Thornvale.Platform;

namespace Thornvale;

/// <summary>A world object that the lighting service switches on near the camera's focus and off far from it.</summary>
public interface IDistanceActivated
{
    SceneObject Object { get; }

    /// <summary>Distance from the focus within which the object stays on, before the service's multiplier.</summary>
    float ActiveRange { get; }

    void SetActive(bool visible, bool turn_off_object);
}
