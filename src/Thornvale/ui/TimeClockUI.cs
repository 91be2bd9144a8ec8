using System.Globalization;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Day number, time of day and the dial; the night-time advert button shows only at night.</summary>
public class TimeClockUI : Component
{
    public UiText? day_txt;
    public UiText? time_txt;
    public UiImage? clock_fill;
    public SceneObject? ad;

    protected internal override void OnUpdate()
    {
        var data = PlayerData.Get();
        if (data == null) return;
        float day_time = data.day_time;
        int hours = (int)MathF.Floor(day_time);
        if (day_txt != null) day_txt.Text = "DAY " + data.day.ToString(CultureInfo.InvariantCulture);
        if (time_txt != null) time_txt.Text = TimeText(day_time);
        if (clock_fill != null)
        {
            bool morning = day_time <= 12f;
            clock_fill.FillClockwise = morning;
            clock_fill.FillAmount = morning ? day_time / 12f : 1f - (day_time - 12f) / 12f;
        }
        bool night = hours < 6 || hours > 18;
        if (ad != null && ad.ActiveSelf != night) ad.SetActive(night);
    }

    /// <summary>The hour of the day as the clock shows it: 6:05, 14:30 (hours not padded).</summary>
    public static string TimeText(float day_time)
    {
        int hours = (int)MathF.Floor(day_time);
        int minutes = (int)MathF.Floor((day_time * 60f) % 60f);
        return hours.ToString(CultureInfo.InvariantCulture) + ":" + minutes.ToString("00", CultureInfo.InvariantCulture);
    }
}
