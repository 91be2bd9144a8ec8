namespace Thornvale.Tests;

public class PlayWindowTests
{
    [SkippableFact]
    public void From_the_start_button_to_walking_on_the_island_with_the_interface_on_screen()
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess();
        game.WaitForLine("INFO: Scene Start is on screen", TimeSpan.FromSeconds(90));
        game.PressButton("开始游戏");
        var id = game.WindowId();

        game.WaitForLine("INFO: Scene Island is on screen", TimeSpan.FromSeconds(90));
        int islandLine = game.Lines.ToList().FindIndex(l => l.Contains("INFO: Scene Island is on screen"));
        Thread.Sleep(2500); // the fade from black
        var before = game.Capture("island-before");
        game.Xdotool($"keydown --window {id} w");
        Thread.Sleep(1500);
        game.Xdotool($"keyup --window {id} w");
        Thread.Sleep(300);
        var after = game.Capture("island-after");

        var hud = game.Buttons(islandLine);
        Assert.True(hud.Count >= 4, $"the island's interface should show its buttons; the game said:\n{game.Output}");
        // The interface stays put while the world moves behind it (its backgrounds are see-through, so a little of
        // the world shows in them).
        foreach (var (caption, (x, y)) in hud)
            Assert.True(Screenshot.Distance(before.Mean(x, y, 1), after.Mean(x, y, 1)) < 45,
                $"button {caption} changed between {before.PngPath} and {after.PngPath}");
        // The world in the middle of the screen, away from the buttons, changed as the character walked.
        int w = before.Width, h = before.Height;
        double changed = before.ChangedFraction(after, w / 4, h / 4, w / 2, h / 2);
        Assert.True(changed > 0.2, $"only {changed:P0} of the world changed between {before.PngPath} and {after.PngPath}");
        Assert.True(before.DistinctColours() >= 64);

        Assert.Equal(0, game.Terminate());
    }
}
