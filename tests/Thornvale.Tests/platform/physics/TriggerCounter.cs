/*
 * Tallies trigger entries and exits in two plain integers, so a test can compare counts without
 * building strings.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>Counts trigger calls without allocating.</summary>
public sealed class TriggerCounter : Component, ITriggerListener
{
    public int Entries;
    public int Exits;

    public void OnTriggerEnter(Collider other) => Entries++;

    public void OnTriggerExit(Collider other) => Exits++;
}
