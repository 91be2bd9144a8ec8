using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

/// <summary>The demo panel in a real window: texts drawn with ink, every Chinese glyph visible, the clock's sector, the mouse.</summary>
public class InterfaceWindowTests
{
    private static (int r, int g, int b) Hex(string hex)
    {
        Assert.True(Color.TryParseHex(hex, out var c));
        return (c.R8, c.G8, c.B8);
    }

    private static int Far((int r, int g, int b) a, (int r, int g, int b) b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    /// <summary>The most common colour in a rectangle: the background behind a line of text.</summary>
    private static (int r, int g, int b) Mode(Screenshot s, UiRect r)
    {
        var counts = new Dictionary<(int, int, int), int>();
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
            {
                var p = s.Pixel(x, y);
                counts[p] = counts.GetValueOrDefault(p) + 1;
            }
        return counts.MaxBy(kv => kv.Value).Key;
    }

    private static int Ink(Screenshot s, UiRect r, (int r, int g, int b) background)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
                if (Far(s.Pixel(x, y), background) > 90) n++;
        return n;
    }

    private static UiDrawList Expected(int width, int height, out Scene scene)
    {
        UiSprites.Register();
        var host = new HeadlessHost(width, height, content: new FileContentStore(AssetPaths.Root));
        scene = host.Load("UiDemo");
        host.Step();
        var list = new UiDrawList();
        UiSystem.For(scene).BuildDrawList(list, width, height, FontChain.System);
        return list;
    }

    /// <summary>Lays the panel out headless at the shot's size and checks the window drew it so.</summary>
    private static (UiDrawList, Scene) CheckPanel(Screenshot shot)
    {
        var list = Expected(shot.Width, shot.Height, out var scene);
        var fonts = FontChain.System;

        var texts = list.Commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        Assert.True(texts.Count >= 6, $"{texts.Count} text lines");
        foreach (var t in texts)
        {
            var bg = Mode(shot, t.Rect);
            int ink = Ink(shot, t.Rect, bg);
            Assert.True(ink > t.Rect.Width * t.Rect.Height * 0.02, $"\"{t.Text}\" drew {ink} pixels of ink in {t.Rect} ({shot.PngPath})");
            float x = t.Rect.X;
            for (int i = 0; i < t.Text!.Length; i++)
            {
                float adv = fonts.Advance(t.Text[i], t.FontPixels);
                if (TextLayout.IsWide(t.Text[i]))
                {
                    var cell = new UiRect(x, t.Rect.Y, adv, t.Rect.Height);
                    Assert.True(Ink(shot, cell, bg) >= 8, $"'{t.Text[i]}' of \"{t.Text}\" drew no ink at {cell} ({shot.PngPath})");
                }
                x += adv;
            }
        }

        // The clock is a quarter and an eighth: clockwise from the top to 135 degrees.
        var clock = scene.Find("Clock")!.GetComponent<UiImage>()!;
        Assert.NotNull(clock.Sprite); // drawn through its texture, a dial rather than a square
        var dial = list.For(clock).Single().Rect;
        var fill = Hex("#F2B233");
        var panel = Hex("#2B3A4A");
        var corner = shot.Pixel((int)dial.Right - 3, (int)dial.Y + 3); // outside the disc, though inside the sector
        Assert.True(Far(corner, panel) < 40, $"the dial's corner is {corner} ({shot.PngPath})");
        foreach (var deg in new[] { 15, 60, 100, 125, 150, 200, 270, 340 })
        {
            float a = deg * MathF.PI / 180f;
            int px = (int)(dial.Center.X + MathF.Sin(a) * dial.Width * 0.35f), py = (int)(dial.Center.Y - MathF.Cos(a) * dial.Height * 0.35f);
            var p = shot.Pixel(px, py);
            bool inSector = deg < 135;
            Assert.True(Far(p, inSector ? fill : panel) < 40, $"{deg} degrees at {px},{py} is {p}, expected {(inSector ? "fill" : "panel")} ({shot.PngPath})");
        }

        return (list, scene);
    }

    [SkippableFact]
    public void The_demo_panel_draws_its_texts_glyphs_and_clock_and_its_button_answers_the_mouse()
    {
        GameProcess.SkipUnlessWindow();
        using var game = new GameProcess(new Dictionary<string, string> { ["THORNVALE_SCENE"] = "UiDemo" });
        game.WaitForLine("INFO: First frame drawn", TimeSpan.FromSeconds(90));
        Thread.Sleep(1000);
        var shot = game.Capture("ui_panel");
        var (list, scene) = CheckPanel(shot);

        // Pressing darkens the save button: the mouse reaches the widgets through the window.
        var save = list.For(scene.Find("SaveButton")!.GetComponent<UiImage>()!).Single().Rect;
        int bx = (int)save.X + 8, by = (int)save.Center.Y;
        var before = shot.Mean(bx, by);
        var id = game.WindowId();
        game.Xdotool($"mousemove --window {id} {(int)save.Center.X} {(int)save.Center.Y}");
        Thread.Sleep(400);
        game.Xdotool("mousedown 1");
        Thread.Sleep(400);
        var pressed = game.Capture("ui_panel_pressed");
        game.Xdotool("mouseup 1");
        var during = pressed.Mean(bx, by);
        Assert.True(during.g < before.g - 25, $"pressed {during} against {before} ({pressed.PngPath})");

        // A smaller window: the same panel, scaled down, still whole and drawn with ink.
        game.Xdotool($"windowsize {id} 960 540");
        Thread.Sleep(1000);
        var small = game.Capture("ui_panel_small");
        Assert.Equal((960, 540), (small.Width, small.Height));
        CheckPanel(small);

        Assert.Equal(0, game.Terminate());
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("ERROR"));
        // With no sound card (CI) the game says so once and plays on silently.
        Assert.True(game.Lines.Count(l => l.Contains("audio device", StringComparison.OrdinalIgnoreCase)) <= 1, game.Output);
        Assert.DoesNotContain(game.Lines, l => l.Contains("FONT: Failed", StringComparison.Ordinal)); // a glyph left out of its atlas
    }
}
