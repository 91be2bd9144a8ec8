/*
 * Adds its Name to Steps at each update, or does nothing while Steps is null.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

internal sealed class FakeSpawnGroup : Component, ISpawnGroup
{
    public string Name = "";
    public List<string>? Steps;

    public void onUpdate() => Steps?.Add(Name);
}
