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

        // Switching the music off changes the record (the button is listed once the fade from black uncovers it).
        game.PressButton("音乐");
        Thread.Sleep(500);

        WindowCloser.RequestClose(id);
        var (lx, ly) = game.WaitForButton("不保存，离开", TimeSpan.FromSeconds(10));
        Thread.Sleep(1000);
        Assert.False(game.HasExited, $"the game closed without asking:\n{game.Output}");
        var shot = game.Capture("quit-question");
        var leave = shot.MeanOf(lx - 90, ly - 9, 30, 18); // the button's left end, clear of its caption
        Assert.True(leave.r > leave.g + 60 && leave.r > leave.b + 60, $"no leave button {leave} in {shot.PngPath}");

        WindowCloser.RequestClose(id);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "a second close did not end the game");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
    }
}
