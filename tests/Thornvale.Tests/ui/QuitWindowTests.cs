namespace Thornvale.Tests;

public class QuitWindowTests
{
    [SkippableFact]
    public void Closing_the_window_after_a_change_asks_first_and_a_second_close_leaves()
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess(new Dictionary<string, string> { ["THORNVALE_SCENE"] = "HudPreview" });
        game.WaitForLine("INFO: First frame drawn", TimeSpan.FromSeconds(90));
        var id = game.WindowId();
        Thread.Sleep(1000);

        // Switching the music off changes the record.
        game.PressButton("音乐");
        Thread.Sleep(500);

        WindowCloser.RequestClose(id);
        Thread.Sleep(1500);
        Assert.False(game.HasExited, $"the game closed without asking:\n{game.Output}");
        var shot = game.Capture("quit-question");
        var leave = shot.MeanOf(500, 430, 60, 10);
        Assert.True(leave.r > leave.g + 60 && leave.r > leave.b + 60, $"no leave button {leave} in {shot.PngPath}");

        WindowCloser.RequestClose(id);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "a second close did not end the game");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
    }
}
