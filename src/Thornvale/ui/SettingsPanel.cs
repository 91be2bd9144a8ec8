using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The settings: music and effects volumes (heard while the slider moves), graphics quality, interface scale
/// (applied when the slider is let go, so the panel does not shrink under the pointer), window or full screen, and
/// the keys of the controls. A key button waits for the next key or mouse button; a key another control has is
/// refused with a message here. The language changes every text of the scene at once. Every change is stored in
/// the preference store at once.
/// </summary>
public class SettingsPanel : UIPanel, IEscapeHandler, ILanguageListener
{
    public UiSlider? music_slider;
    public UiText? music_value;
    public UiSlider? sfx_slider;
    public UiText? sfx_value;

    /// <summary>Low, Middle and High, in that order.</summary>
    public UiButton[] quality_buttons = [];
    public UiText? quality_note;
    public UiSlider? scale_slider;
    public UiText? scale_value;

    /// <summary>Window, then full screen.</summary>
    public UiButton[] display_buttons = [];

    /// <summary>One per shipped language, in the order of <see cref="PlayerTexts.Languages"/>.</summary>
    public UiButton[] language_buttons = [];
    public UiText? message;

    /// <summary>Covers the panel while a key button waits, so the click that answers it presses nothing else.</summary>
    public SceneObject? capture_shield;

    public Color choice_on = new(0.24f, 0.55f, 0.35f);
    public Color choice_off = new(0.2f, 0.27f, 0.33f);
    public Color message_color = new(0.85f, 0.89f, 0.94f);
    public Color refusal_color = new(1f, 0.55f, 0.48f);

    private KeyBindingButton? capturing;
    private long capture_frame;

    public bool IsCapturing => capturing != null;

    public KeyBindingButton? Capturing => capturing;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        music_slider?.onValueChanged.Add(v => SetVolume(GameSettings.MusicVolume, v));
        sfx_slider?.onValueChanged.Add(v => SetVolume(GameSettings.SfxVolume, v));
        scale_slider?.onValueChanged.Add(v => ShowPercent(scale_value, (int)MathF.Round(v)));
        scale_slider?.onRelease.Add(SetScale);
        foreach (var s in new[] { music_slider, sfx_slider }) s?.onRelease.Add(_ => Preferences.SaveIfChanged());
        capture_shield?.SetActive(false);
        Refresh();
    }

    public void Open() => Show(false);

    public void Close() => Hide(false);

    public override void Show(bool instant = false)
    {
        if (message != null) message.Text = "";
        Refresh();
        base.Show(instant);
    }

    public override void Hide(bool instant = false)
    {
        CancelCapture();
        // A slider let go outside the window never heard its release.
        if (scale_slider != null && (int)MathF.Round(scale_slider.Value) != GameSettings.InterfaceScale.Value) SetScale(scale_slider.Value);
        Preferences.SaveIfChanged();
        base.Hide(instant);
    }

    public void OnEscape()
    {
        if (capturing != null) CancelCapture();
        else Close();
    }

    // ---- the choices ----

    public void ChooseQuality(int level)
    {
        if (!GameSettings.Quality.Set(level)) return;
        Preferences.Save();
        RenderQuality.Apply(level);
        Refresh();
    }

    public void ChooseFullscreen(bool fullscreen)
    {
        GameSettings.Fullscreen.Set(fullscreen ? 1 : 0);
        Preferences.Save();
        Display.Fullscreen = fullscreen;
        Refresh();
    }

    public void ChooseLanguage(string lang)
    {
        CancelCapture();
        if (!GameSettings.ChooseLanguage(lang, Scene)) return;
        if (message != null) message.Text = "";
        Refresh();
    }

    public void OnLanguageChanged() => Refresh();

    public void ResetKeys()
    {
        CancelCapture();
        ControlBindings.ResetAll();
        Say(PlayerTexts.Get("settings.keys.reset_done"), refused: false);
        Refresh();
    }

    private void SetVolume(IntSetting setting, float value)
    {
        setting.Set((int)MathF.Round(value));
        TheAudio.Get()?.RefreshVolume();
        ShowPercent(music_value, GameSettings.MusicVolume.Value);
        ShowPercent(sfx_value, GameSettings.SfxVolume.Value);
    }

    private void SetScale(float value)
    {
        int percent = (int)MathF.Round(value);
        if (!GameSettings.InterfaceScale.Set(percent)) return;
        Preferences.Save();
        Display.InterfaceScale = percent / 100f;
        Refresh();
    }

    // ---- keys ----

    public void BeginCapture(KeyBindingButton button)
    {
        if (button.Binding == null) return;
        capturing = button;
        // The click that opened the wait went down in an earlier frame, or in this one for a tap: neither answers.
        capture_frame = Scene!.Runtime.Clock.FrameCount;
        capture_shield?.SetActive(true);
        Say(PlayerTexts.Get("settings.keys.waiting"), refused: false);
        Refresh();
    }

    public void CancelCapture()
    {
        if (capturing == null) return;
        capturing = null;
        capture_shield?.SetActive(false);
        if (message != null) message.Text = "";
        Refresh();
    }

    protected internal override void OnUpdate()
    {
        base.OnUpdate();
        if (capturing == null || Scene!.Runtime.Clock.FrameCount <= capture_frame) return;
        var key = Scene.Runtime.Input.FirstKeyDown();
        // Escape is the way out of the wait; the Escape key's handler stops it.
        if (key == Key.None || key == Key.Escape) return;
        var binding = capturing.Binding!;
        capturing = null;
        capture_shield?.SetActive(false);
        bool bound = ControlBindings.TryBind(binding, key, out var text);
        Say(text, refused: !bound);
        Refresh();
    }

    private void Say(string text, bool refused)
    {
        if (message == null) return;
        message.Text = text;
        message.Color = refused ? refusal_color : message_color;
    }

    // ---- showing the settings ----

    /// <summary>Every widget from the stored settings.</summary>
    public void Refresh()
    {
        if (music_slider != null) music_slider.Value = GameSettings.MusicVolume.Value;
        if (sfx_slider != null) sfx_slider.Value = GameSettings.SfxVolume.Value;
        if (scale_slider != null && !scale_slider.IsDragging) scale_slider.Value = GameSettings.InterfaceScale.Value;
        ShowPercent(music_value, GameSettings.MusicVolume.Value);
        ShowPercent(sfx_value, GameSettings.SfxVolume.Value);
        ShowPercent(scale_value, GameSettings.InterfaceScale.Value);
        int quality = GameSettings.Quality.Value;
        for (int i = 0; i < quality_buttons.Length && i < RenderQuality.Levels.Length; i++)
            Mark(quality_buttons[i], RenderQuality.Levels[i] == quality);
        if (quality_note != null) quality_note.Text = PlayerTexts.Get("settings.quality.note." + quality.ToString(CultureInfo.InvariantCulture));
        bool full = GameSettings.Fullscreen.Value == 1;
        if (display_buttons.Length > 0) Mark(display_buttons[0], !full);
        if (display_buttons.Length > 1) Mark(display_buttons[1], full);
        for (int i = 0; i < language_buttons.Length && i < PlayerTexts.Languages.Length; i++)
            Mark(language_buttons[i], PlayerTexts.Languages[i] == PlayerTexts.Language);
        foreach (var key in GetComponentsInChildren<KeyBindingButton>(includeInactive: true)) key.Refresh();
        if (capturing?.label != null) capturing.label.Text = "…";
    }

    private void Mark(UiButton? button, bool on)
    {
        if (button?.GetComponent<UiImage>() is { } image) image.Color = on ? choice_on : choice_off;
    }

    private void ShowPercent(UiText? text, int value)
    {
        if (text != null) text.Text = PlayerTexts.Format("settings.percent", value);
    }
}
