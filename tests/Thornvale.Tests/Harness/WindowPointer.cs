namespace Thornvale.Tests;

/// <summary>The real pointer on the game's window, pressed as a finger would: down, held a moment, up.</summary>
public static class WindowPointer
{
    public static void Press(GameProcess game, int x, int y, int holdMs = 100)
    {
        game.Xdotool($"mousemove --window {game.WindowId()} {x} {y}");
        Thread.Sleep(200);
        game.Xdotool("mousedown 1");
        Thread.Sleep(holdMs);
        game.Xdotool("mouseup 1");
    }
}
