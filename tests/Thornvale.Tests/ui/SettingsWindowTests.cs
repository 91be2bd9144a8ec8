/*
 * Runs the real game in a window with its own data folder and works the settings from the start
 * screen by pointer and keyboard. Screen captures show whether the card covers the menu, and the
 * preferences file shows whether the choice was kept.
 */
namespace Thornvale.Tests;

public class SettingsWindowTests
{
    [SkippableFact]
    public void The_settings_open_from_the_start_screen_with_the_real_pointer_store_a_choice_and_close_with_escape()
    {
        // The skip comes before the folder is created, so a skipped run leaves nothing to delete.
        GameProcess.SkipUnlessWindow();
        var data = Directory.CreateTempSubdirectory("thornvale-settings-window-").FullName;
        try
        {
            // Declared inside the try, the game is disposed before the finally block deletes the
            // folder it uses.
            using var game = new GameProcess(new Dictionary<string, string> { ["THORNVALE_PROBE_BUTTONS"] = "1", ["THORNVALE_DATA"] = data });
            game.WaitForLine("INFO: Scene Start is on screen", TimeSpan.FromSeconds(90));
            var wait = TimeSpan.FromSeconds(15);
            ProbedButtons.Press(game, "设置", wait);
            var done = ProbedButtons.WaitFor(game, "完成", wait);
            Thread.Sleep(600);
            var open = game.Capture("settings-open");
            var button = open.Mean(done.x, done.y + 12, 3);
            // The margins ask for a clearly green average, not an exact colour.
            Assert.True(button.g > button.r + 40 && button.g > button.b + 20, $"no green 完成 button {button} in {open.PngPath}");
            // The card covers the menu: where the red quit button was, the card's dark slate shows.
            var card = open.MeanOf(140, 560, 40, 12);
            Assert.True(card.r < 60 && card.b < 90, $"the card is not over the menu {card} in {open.PngPath}");

            ProbedButtons.Press(game, "低", wait);
            Thread.Sleep(300);
            game.Xdotool($"key --window {game.WindowId()} Escape");
            Thread.Sleep(800);
            var closed = game.Capture("settings-closed");
            var quit = closed.MeanOf(120, 580, 40, 12);
            Assert.True(quit.r > quit.g + 50, $"the menu is not back after Escape {quit} in {closed.PngPath}");

            Assert.Equal(0, game.Terminate());
            // Pressing 低 is stored as 200.
            Assert.Contains("\"settings.quality\": 200", File.ReadAllText(Path.Combine(data, "preferences.json")));
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
