/*
 * Writes an hour and a day into the player record, steps one frame and reads the clock's texts,
 * its dial and the night advert. The world runs without TheGame, so UiWorld loads the record
 * itself and no game loop moves the hour before it is read.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class TimeClockUITests
{
    /// <summary>
    /// The dial holds hour / 12 up to noon and (24 - hour) / 12 after it: 6 gives 0.5, 13.5 gives
    /// 10.5 / 12 = 0.875. The advert is on from 19:00 and before 6:00, so 5.99 has it and 6 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(6f, 1, "DAY 1", "6:00", 0.5f, true, false)]
    [InlineData(6.0833f, 3, "DAY 3", "6:04", 0.5069f, true, false)]   // minutes are truncated, hours unpadded
    [InlineData(12f, 2, "DAY 2", "12:00", 1f, true, false)]         // noon still runs clockwise, full
    [InlineData(13.5f, 2, "DAY 2", "13:30", 0.875f, false, false)]  // the afternoon unwinds
    [InlineData(18.99f, 4, "DAY 4", "18:59", 0.4175f, false, false)]
    [InlineData(19f, 4, "DAY 4", "19:00", 0.4167f, false, true)]    // the night advert shows from 19:00
    [InlineData(5.99f, 5, "DAY 5", "5:59", 0.4992f, true, true)]
    [InlineData(0f, 6, "DAY 6", "0:00", 0f, true, true)]
    public void The_clock_shows_day_time_dial_and_night_advert(float hour, int day, string dayText, string timeText,
        float fill, bool clockwise, bool ad)
    {
        using var world = UiWorld.Start(withGame: false);
        world.Data.day_time = hour;
        world.Data.day = day;
        world.Host.Step();

        Assert.Equal(dayText, world.Get<UiText>("Gameplay/Clock/Day").Text);
        Assert.Equal(timeText, world.Get<UiText>("Gameplay/Clock/Time").Text);
        var dial = world.Get<UiImage>("Gameplay/Clock/Dial/Fill");
        Assert.Equal(fill, dial.FillAmount, 0.001f);
        Assert.Equal(clockwise, dial.FillClockwise);
        Assert.Equal(ad, world.Find("Gameplay/NightAd").ActiveSelf);
    }
}
