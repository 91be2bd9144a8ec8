/*
 * Keeps trigger entries and exits as text in one list, so a test can check their order and
 * partner.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>Writes the trigger calls it receives.</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    public List<string> Calls = new();

    public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.Object.Name);

    public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.Object.Name);
}
