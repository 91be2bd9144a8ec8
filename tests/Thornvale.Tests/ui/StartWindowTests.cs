namespace Thornvale.Tests;

public class StartWindowTests
{
    [SkippableFact]
    public void The_game_opens_on_the_start_screen_and_its_quit_button_ends_it()
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess();
        game.WaitForLine("INFO: First frame drawn", TimeSpan.FromSeconds(90));
        Thread.Sleep(1500);
        var shot = game.Capture("start-screen");

        // The menu's buttons at their places at 1280x720: green start, blue new game, red quit.
        var start = shot.MeanOf(120, 292, 40, 12);
        var newGame = shot.MeanOf(120, 436, 40, 12);
        var quit = shot.MeanOf(120, 580, 40, 12);
        Assert.True(start.g > start.r + 40 && start.g > start.b + 20, $"start button {start} in {shot.PngPath}");
        Assert.True(newGame.b > newGame.r + 50, $"new-game button {newGame} in {shot.PngPath}");
        Assert.True(quit.r > quit.g + 50, $"quit button {quit} in {shot.PngPath}");
        // Its caption is drawn: light glyph pixels inside the button.
        int light = 0;
        for (int x = 170; x < 260; x++)
            for (int y = 285; y < 313; y++)
                if (shot.Pixel(x, y).r > 200 && shot.Pixel(x, y).g > 200) light++;
        Assert.True(light > 40, $"no caption on the start button in {shot.PngPath}");

        // A real press and release a few frames apart, through the X server's test extension.
        game.WindowId();
        game.Xdotool("mousemove 214 586");
        Thread.Sleep(300);
        game.Xdotool("mousedown 1");
        Thread.Sleep(150);
        game.Xdotool("mouseup 1");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!game.HasExited && watch.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(100);
        Assert.True(game.HasExited, $"the quit button did not end the game:\n{game.Output}");
        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
    }
}
