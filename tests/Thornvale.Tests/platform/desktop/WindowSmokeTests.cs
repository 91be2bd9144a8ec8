/*
 * Starts the game as a process of its own and judges it from outside, by its log lines, the icon
 * files it writes, a captured picture and its exit code. The first test follows the log in the
 * order the game reports its progress, so each wait also holds back the checks after it until
 * there is something to look at. The second gives the game a display it cannot reach and expects a
 * prompt, orderly end.
 */
using System.Globalization;

namespace Thornvale.Tests.Platform;

public class WindowSmokeTests
{
    [SkippableFact]
    public void The_game_opens_a_window_draws_a_lit_scene_and_closes_cleanly_on_terminate()
    {
        GameProcess.SkipUnlessWindow();
        var icons = Directory.CreateTempSubdirectory("thornvale-icons-").FullName;
        using var game = new GameProcess(new Dictionary<string, string>
        {
            ["THORNVALE_SCENE"] = "Preview",
            ["THORNVALE_PROBE"] = "Hut/Walls",
            ["THORNVALE_ICONS"] = icons,
        });
        game.WaitForLine("INFO: First frame drawn", TimeSpan.FromSeconds(90));
        // Every item, construction and plant got a picture painted from its model, with the model's ink on a clear ground.
        var items = new[] { "Items", "Constructions", "Plants" }
            .Sum(folder => Directory.GetFiles(Path.Combine(Thornvale.Platform.AssetPaths.Root, folder), "*.json").Length);
        // The pattern is a regular expression whose group carries the count, which must equal the
        // number of JSON files in the three folders.
        var painted = game.WaitForLine(@"INFO: Painted (\d+) item icons", TimeSpan.FromSeconds(5));
        Assert.Equal(items, int.Parse(painted.Groups[1].Value, CultureInfo.InvariantCulture));
        foreach (var id in new[] { "axe", "berry", "wood" })
        {
            var ink = GameProcess.ImageMean(Path.Combine(icons, id + ".png"), "alpha");
            // A fully clear picture would average near 0 and a filled square near 1, so both ends
            // fail.
            Assert.InRange(ink, 0.03, 0.9);
        }
        // Groups 1 and 2 are the lit pixel and 3 and 4 the shaded one, sampled from the shot
        // below.
        var probe = game.WaitForLine(@"Probe Hut/Walls: lit (\d+),(\d+) shaded (\d+),(\d+)", TimeSpan.FromSeconds(10));
        Thread.Sleep(1500);
        var shot = game.Capture("smoke");

        Assert.True(shot.DistinctColours() >= 64, $"only {shot.DistinctColours()} colours in {shot.PngPath}");
        // Top and bottom tenths of the picture: at a height of 540, rows 0 to 53 and 486 to 539.
        var sky = shot.MeanOf(0, 0, shot.Width, shot.Height / 10);
        var ground = shot.MeanOf(0, shot.Height * 9 / 10, shot.Width, shot.Height / 10);
        Assert.True(Screenshot.Distance(sky, ground) > 40, $"sky {sky} and ground {ground} look alike in {shot.PngPath}");
        int P(int g) => int.Parse(probe.Groups[g].Value, CultureInfo.InvariantCulture);
        var lit = shot.Mean(P(1), P(2));
        var shaded = shot.Mean(P(3), P(4));
        Assert.True(Screenshot.Distance(lit, shaded) > 20, $"lit face {lit} and shaded face {shaded} look alike in {shot.PngPath}");

        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
    }

    [Fact]
    public void Without_a_display_to_reach_the_game_says_so_in_one_line_and_ends_instead_of_crashing()
    {
        using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = ":4242", ["WAYLAND_DISPLAY"] = "" });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game kept running without a display");
        // The process has already ended by itself, so this reads its own exit code: 1 here,
        // against 0 after a normal close.
        Assert.Equal(1, game.Terminate());
        Assert.Single(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("No display"));
    }
}
