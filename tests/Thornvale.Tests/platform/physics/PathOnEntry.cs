using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>Asks for a path when something enters, as a lure or trap might.</summary>
public sealed class PathOnEntry : Component, ITriggerListener
{
    public NavPath Path = new();

    public void OnTriggerEnter(Collider other) =>
        Thornvale.Platform.Navigation.Of(Scene!).CalculatePath(new Vector3(1, 0, 1), new Vector3(8, 0, 8), 1, Path);
}
