namespace Thornvale.Platform;

/// <summary>
/// Implemented by components that want to hear about trigger contacts. The call reaches components on both
/// objects of the pair (and on the object of a body that owns a collider further down), once per entry.
/// </summary>
public interface ITriggerListener
{
    /// <summary>The other collider of the pair has just started to touch.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The other collider of the pair has just stopped touching.</summary>
    void OnTriggerExit(Collider other) { }
}
