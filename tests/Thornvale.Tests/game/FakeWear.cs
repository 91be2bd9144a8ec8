/*
 * Collects the uids reported as spoiled or killed, in call order and with repeats, without
 * removing anything.
 */
namespace Thornvale.Tests;

internal sealed class FakeWear : IWorldWear
{
    public List<string> Spoiled { get; } = new();
    public List<string> Killed { get; } = new();

    public void SpoilItem(string uid) => Spoiled.Add(uid);

    public void KillConstruction(string uid) => Killed.Add(uid);
}
