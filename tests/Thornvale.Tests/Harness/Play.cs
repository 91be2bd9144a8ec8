using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Steps that read like a player's actions, on the headless host.</summary>
public static class Play
{
    /// <summary>Holds a key down for some frames, then lets go.</summary>
    public static void Press(this HeadlessHost host, Key key, int frames = 1)
    {
        host.Input.Hold(key);
        host.Step(frames);
        host.Input.Release(key);
        host.Step();
    }

    /// <summary>Holds a key for a span of frame time.</summary>
    public static void HoldFor(this HeadlessHost host, Key key, float seconds)
    {
        host.Input.Hold(key);
        host.StepSeconds(seconds);
        host.Input.Release(key);
    }

    /// <summary>Puts the finger (mouse) down at a screen point and lifts it a frame later.</summary>
    public static void Tap(this HeadlessHost host, Vector2 screen, int button = 0)
    {
        host.Input.Pointer = screen;
        host.Input.HoldButton(button);
        host.Step();
        host.Input.ReleaseButton(button);
        host.Step();
    }

    /// <summary>Presses at one point, moves to another over some frames and lets go.</summary>
    public static void Drag(this HeadlessHost host, Vector2 from, Vector2 to, int frames = 10, int button = 0)
    {
        host.Input.Pointer = from;
        host.Input.HoldButton(button);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            host.Input.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            host.Step();
        }
        host.Input.ReleaseButton(button);
        host.Step();
    }

    /// <summary>Waits until the condition holds, failing the test when it does not within the frame limit.</summary>
    public static void WaitUntil(this HeadlessHost host, Func<bool> condition, int maxFrames, string what)
    {
        if (!host.StepUntil(condition, maxFrames))
            throw new Xunit.Sdk.XunitException($"Gave up waiting for {what} after {maxFrames} frames");
    }
}
