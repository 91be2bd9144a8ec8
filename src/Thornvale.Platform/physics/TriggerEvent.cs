/*
 * Carries one enter or exit from the tracker's scan to its delivery.
 */
namespace Thornvale.Platform;

internal readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);
