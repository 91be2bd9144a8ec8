using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// While the character sleeps the screen darkens and says so, with the clock running at its sped-up pace; resting
/// shows a lighter veil. A tap on the veil, like the action key, gets the character up.
/// </summary>
public class SleepOverlay : Component, IPointerDownHandler
{
    public UIPanel? panel;
    public UiImage? veil;
    public UiText? caption;
    public UiText? clock;
    public UiText? hint;
    public Color sleep_veil = new(0.02f, 0.03f, 0.08f, 0.72f);
    public Color rest_veil = new(0.02f, 0.03f, 0.08f, 0.35f);

    // The clock line is rebuilt only when its minute or the speed changes.
    private int shown_minute = -1;
    private float shown_speed = -1f;
    private bool shown_sleep;

    protected internal override void OnUpdate()
    {
        var character = PlayerCharacter.Get();
        bool sleeping = character is { is_sleep: true, is_dead: false };
        bool resting = character is { is_rest: true, is_dead: false } && !sleeping;
        // The interlude of a video offer covers the screen; the veil steps aside with the rest of the interface.
        bool show = (sleeping || resting) && !(TheUI.Get()?.IsHidden() ?? false);
        if (show) Fill(sleeping);
        panel?.SetVisible(show);
        // Only a showing veil takes taps; one fading out lets the world have them.
        if (veil != null) veil.RaycastTarget = show;
    }

    private void Fill(bool sleeping)
    {
        if (veil != null) veil.Color = sleeping ? sleep_veil : rest_veil;
        var data = PlayerData.Get();
        float speed = TheGame.Get()?.speed_multiplier ?? 1f;
        int minute = data == null ? 0 : data.day * 1440 + (int)MathF.Floor(data.day_time * 60f);
        if (sleeping == shown_sleep && minute == shown_minute && speed == shown_speed) return;
        shown_sleep = sleeping;
        shown_minute = minute;
        shown_speed = speed;
        if (caption != null) caption.Text = PlayerTexts.Get(sleeping ? "rest_screen.sleeping" : "rest_screen.resting");
        if (clock != null && data != null)
            clock.Text = PlayerTexts.Format("rest_screen.clock", data.day, TimeClockUI.TimeText(data.day_time),
                speed.ToString("0.#", CultureInfo.InvariantCulture));
        var key = PlayerControls.Get()?.action_key1 ?? Key.Space;
        if (hint != null) hint.Text = PlayerTexts.Format(sleeping ? "rest_screen.wake" : "rest_screen.rise", KeyNames.Of(key));
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (panel == null || !panel.IsVisible()) return;
        PlayerCharacter.Get()?.WakeUp();
    }
}
