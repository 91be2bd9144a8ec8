/*
 * Keeps the latest SetActive arguments and a call count, with a range that tests can set; Visible
 * stays null until the first call.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

internal sealed class FakeActivated : Component, IDistanceActivated
{
    public float Range = 40f;
    public bool? Visible;
    public bool TurnOff;
    public int Calls;

    public float ActiveRange => Range;

    public void SetActive(bool visible, bool turn_off_object)
    {
        Visible = visible;
        TurnOff = turn_off_object;
        Calls++;
    }
}
