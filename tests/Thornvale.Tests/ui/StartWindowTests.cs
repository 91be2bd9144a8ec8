/*
 * Runs the game as a separate process with a window, and follows it through its log lines, the
 * button positions reported for each caption, and a screenshot. Each test first skips where no
 * window can be had, then waits for a log line before it touches a button, since nothing can be
 * pressed until the scene is up. The process is disposed with the test, also when an assertion
 * fails.
 */
namespace Thornvale.Tests;

public class StartWindowTests
{
    [SkippableFact]
    public void The_game_opens_on_the_start_screen_and_its_quit_button_ends_it()
    {
        // Comes before the process is created, so a skipped run starts no game.
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess();
        game.WaitForLine("INFO: First frame drawn", TimeSpan.FromSeconds(90));
        var (sx, sy) = game.WaitForButton("开始游戏", TimeSpan.FromSeconds(10));
        var (nx, ny) = game.WaitForButton("新游戏", TimeSpan.FromSeconds(10));
        var (qx, qy) = game.WaitForButton("退出", TimeSpan.FromSeconds(10));
        Thread.Sleep(1500);
        var shot = game.Capture("start-screen");

        // The menu's buttons where the probe found them: green start, blue new game, red quit (each read at the
        // left end of the button, clear of its caption).
        var start = shot.MeanOf(sx - 94, sy - 8, 40, 12);
        var newGame = shot.MeanOf(nx - 94, ny - 8, 40, 12);
        var quit = shot.MeanOf(qx - 94, qy - 8, 40, 12);
        // Channels are compared with each other, not with an exact colour. For example (60, 150,
        // 90) passes, while (60, 150, 135) fails because 150 is not above 135 + 20.
        Assert.True(start.g > start.r + 40 && start.g > start.b + 20, $"start button {start} in {shot.PngPath}");
        Assert.True(newGame.b > newGame.r + 50, $"new-game button {newGame} in {shot.PngPath}");
        Assert.True(quit.r > quit.g + 50, $"quit button {quit} in {shot.PngPath}");
        // Its caption is drawn: light glyph pixels inside the button.
        int light = 0;
        // Scans 90 by 28 pixels around the button's centre, 2520 in all, of which more than 40
        // must be light.
        for (int x = sx - 44; x < sx + 46; x++)
            for (int y = sy - 13; y < sy + 15; y++)
                if (shot.Pixel(x, y).r > 200 && shot.Pixel(x, y).g > 200) light++;
        Assert.True(light > 40, $"no caption on the start button in {shot.PngPath}");

        game.PressButton("退出");
        // Checked before Terminate, so that the exit is the quit button's doing and not the
        // test's.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"the quit button did not end the game:\n{game.Output}");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
    }

    [SkippableTheory]
    [InlineData(GameProcess.QuickClick)]
    [InlineData(GameProcess.TouchpadTap)]
    public void A_click_on_the_start_button_quicker_than_a_frame_opens_the_loading_screen(string click)
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess();
        game.WaitForLine("INFO: Scene Start is on screen", TimeSpan.FromSeconds(90));
        game.PressButton("开始游戏", click);
        // The line for the loading scene is the proof that the short click was seen; a lost click
        // ends in the 20 s timeout.
        game.WaitForLine("INFO: Scene Loading is on screen", TimeSpan.FromSeconds(20));
        Assert.Equal(0, game.Terminate());
    }
}
