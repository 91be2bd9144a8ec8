using System.Diagnostics;

namespace Thornvale.Tests;

public class LanguageWindowTests
{
    private static readonly string[] Chinese = ["开始游戏", "新游戏", "设置", "退出"];
    private static readonly string[] English = ["Start game", "New game", "Settings", "Quit"];

    // The probe's latest list of reachable buttons, once it names all of one set of captions and none of the other.
    private static Dictionary<string, (int x, int y)> WaitForCaptions(GameProcess game, string[] shown, string[] gone)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var buttons = game.Buttons();
            if (shown.All(buttons.ContainsKey) && !gone.Any(buttons.ContainsKey)) return buttons;
            if (game.HasExited || watch.Elapsed > TimeSpan.FromSeconds(15))
                throw new TimeoutException($"The buttons read {string.Join(", ", buttons.Keys)}, not {string.Join(", ", shown)}; the game said:\n{game.Output}");
            Thread.Sleep(100);
        }
    }

    // Light caption pixels inside a start-screen button, against the same place in another shot.
    private static double CaptionChanged(Screenshot a, Screenshot b, (int x, int y) at) => a.ChangedFraction(b, at.x - 60, at.y - 14, 120, 28, 60);

    [SkippableFact]
    public void The_language_switches_to_english_and_back_from_the_settings_and_the_start_buttons_follow()
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess();
        game.WaitForLine("INFO: Scene Start is on screen", TimeSpan.FromSeconds(90));
        var wait = TimeSpan.FromSeconds(15);
        WaitForCaptions(game, Chinese, English);
        Thread.Sleep(1500); // the menu fades in
        var chinese = game.Capture("language-start-zh");

        game.PressButton("设置");
        game.PressButton("English");
        // The open card re-sets itself at once: its button now reads Done.
        game.WaitForButton("Done", wait);
        Thread.Sleep(400);
        var card = game.Capture("language-settings-en");
        game.PressButton("Done");
        var english = WaitForCaptions(game, English, Chinese);
        Thread.Sleep(800);
        var shotEnglish = game.Capture("language-start-en");

        game.PressButton("Settings");
        game.PressButton("简体中文");
        game.WaitForButton("完成", wait);
        game.PressButton("完成");
        var back = WaitForCaptions(game, Chinese, English);
        Thread.Sleep(800);
        var again = game.Capture("language-start-zh-again");
        Assert.Equal(0, game.Terminate());

        string shots = $"see {chinese.PngPath}, {card.PngPath}, {shotEnglish.PngPath} and {again.PngPath}";
        // The buttons stay where they were; only what they say changes, in the picture as well as in the probe.
        Assert.Equal(back["开始游戏"], english["Start game"]);
        var start = back["开始游戏"];
        Assert.True(CaptionChanged(shotEnglish, chinese, start) > 0.05, $"the start button's caption was drawn the same in English; {shots}");
        Assert.True(CaptionChanged(again, chinese, start) < 0.02, $"the start button's Chinese caption came back drawn otherwise; {shots}");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }
}
