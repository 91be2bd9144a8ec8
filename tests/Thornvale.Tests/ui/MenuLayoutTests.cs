/*
 * Checks that menu cards stay inside the window, hold their contents and leave their buttons free
 * to tap. Sizes supplies the window and scale combinations; each test opens its panels in a fresh
 * world and hands the card to CheckCard, which lays out the interface at that size before
 * measuring anything. Panels are therefore shown and filled first and checked afterwards.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The menus' cards at every window shape the game supports and at the smallest and largest interface scale.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// Five window shapes times two scales give ten cases for each theory that uses this data.
    /// </summary>
    public static TheoryData<int, int, float> Sizes()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (960, 720), (2560, 1080), (800, 450) })
            foreach (var scale in new[] { 0.7f, 1f })
                data.Add(w, h, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_pause_settings_and_question_cards_fit_and_each_button_takes_its_own_taps(int width, int height, float scale)
    {
        using var world = UiWorld.Start(width: width, height: height);
        Display.InterfaceScale = scale;
        foreach (var panel in new[] { "PausePanel", "SettingsPanel", "MenuConfirmPanel" })
        {
            var p = world.Get<UIPanel>(panel);
            p.Show(true);
            CheckCard(world.Scene, p.Object.Find("Card")!, width, height);
            // The panel is put away and a frame is run before the next one opens, so that it
            // cannot cover the next card's buttons in the raycast.
            p.Hide(true);
            world.Host.Step();
        }
        // The wait for a key covers the card it answers for.
        var settings = world.Get<SettingsPanel>("SettingsPanel");
        settings.Show(true);
        settings.BeginCapture(world.Get<KeyBindingButton>("SettingsPanel/Card/Key_action_key1"));
        CheckCard(world.Scene, settings.capture_shield!.Find("Box")!, width, height);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_save_list_and_its_question_fit_with_every_row_filled(int width, int height, float scale)
    {
        using var start = new StartScreen(width, height);
        Display.InterfaceScale = scale;
        var slots = start.Get<SaveSlotsPanel>("SaveSlotsPanel");
        slots.Show(true);
        // Rows show every button they can, with the longest texts a row writes.
        foreach (var row in slots.GetComponentsInChildren<SaveSlotRow>())
        {
            // The values are chosen for their width: a four-digit number, an hour just under 24
            // and a date with two digits in month, day, hour and minute.
            row.Show(new SaveSlotInfo(row.slot, SaveSlotState.Used, 9999, 23.99f, new DateTime(2026, 12, 31, 23, 59, 0), true));
            row.new_button!.SetActive(false);
        }
        CheckCard(start.Scene, slots.Object.Find("Card")!, width, height);
        // The question is asked about a real slot name first, so its card is measured with the
        // text it would show.
        slots.AskDelete("autosave");
        var question = start.Get<UIPanel>("SaveSlotsPanel/DeletePanel");
        question.Show(true);
        CheckCard(start.Scene, question.Object.Find("Card")!, width, height);
    }

    private static void CheckCard(Scene scene, SceneObject card, int width, int height)
    {
        var ui = scene.GetSystem<UiSystem>()!;
        ui.Layout(width, height);
        var box = card.GetComponent<RectTransform>()!.ScreenRect;
        // Half a pixel of slack on the far edges allows for rounding in the layout.
        Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= width + 0.5f && box.Bottom <= height + 0.5f, $"{card.Parent!.Name} {box} leaves {width}x{height}");
        var fonts = FontChain.System;
        foreach (var rt in card.GetComponentsInChildren<RectTransform>())
        {
            var r = rt.ScreenRect;
            Assert.True(r.X >= box.X - 0.5f && r.Y >= box.Y - 0.5f && r.Right <= box.Right + 0.5f && r.Bottom <= box.Bottom + 0.5f,
                $"{rt.Object.PathFrom(card)} {r} sticks out of {box}");
            // Width is measured just for text that does not wrap, since wrapped text breaks into
            // lines at its widget's width.
            if (rt.GetComponent<UiText>() is { Wrap: false } text && !string.IsNullOrEmpty(text.Text))
            {
                // Glyphs are measured at a whole pixel size of at least 1: a font size of 18 at a
                // scale of 0.75 is 13.5, which rounds to 14.
                float px = MathF.Max(1f, MathF.Round(text.FontSize * rt.PixelScale.Y));
                Assert.True(TextLayout.Measure(fonts, text.Text, px) <= r.Width + 1f, $"\"{text.Text}\" is wider than {rt.Object.PathFrom(card)}");
            }
        }
        foreach (var b in card.GetComponentsInChildren<UiButton>().Select(b => b.GetComponent<RectTransform>()!))
        {
            var hit = ui.Raycast(b.ScreenRect.Center);
            // The hit object is traced up to its nearest button, so a label or icon at any depth
            // counts as part of it, while a button lying on top does not.
            Assert.True(hit != null && hit.Value.Object.GetComponentInParent<UiButton>()?.Object == b.Object,
                $"{b.Object.PathFrom(card)} is covered by {hit?.Object.Name}");
        }
    }
}
