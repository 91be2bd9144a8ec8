/*
 * Drives a ProgressBar on a headless host and checks the value it holds, its label and the share
 * of its fill. Both tests build a fresh scene through Bar, set values on the bar, step the host,
 * and only then read the fill.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ProgressBarTests
{
    private static (HeadlessHost host, ProgressBar bar, UiImage fill, UiText text) Bar()
    {
        ProgressBar? bar = null;
        UiImage? fill = null;
        UiText? text = null;
        // The callback assigns the three locals, so the null-forgiving return below relies on
        // WithScene having run it.
        var host = TestHosts.WithScene(scene =>
        {
            var o = scene.CreateObject("Bar");
            fill = scene.CreateObject("Fill", o).AddComponent(new UiImage { FillMethod = ImageFillMethod.Horizontal });
            text = scene.CreateObject("Text", o).AddComponent<UiText>();
            bar = o.AddComponent(new ProgressBar { bar_fill = fill, bar_text = text });
        }, frameTime: 0.05f);
        return (host, bar!, fill!, text!);
    }

    [Fact]
    public void A_roll_takes_two_seconds_linearly_and_a_jump_during_it_lands_at_once()
    {
        var (host, bar, fill, text) = Bar();
        bar.SetValue(0);
        bar.SetValueRoll(100);
        // One of the roll's two seconds: 0 + 100 * 1/2 = 50.
        host.StepSeconds(1f);
        Assert.Equal(50, bar.current_value);
        Assert.Equal("50", text.Text);
        Assert.Equal(0.5f, fill.FillAmount, 3);
        host.StepSeconds(1f);
        Assert.Equal(100, bar.current_value);
        host.Step(); // at rest: the next roll starts from here

        bar.SetValueRoll(0);
        host.StepSeconds(0.5f);
        // A quarter of the way from 100 down to 0.
        Assert.Equal(75, bar.current_value);
        bar.SetValue(30);
        host.Step();
        // Start and target both equal the value, so nothing of the roll to 0 is left to run.
        Assert.Equal((30, 30, 30), (bar.current_value, bar.target_value, bar.start_value));
        Assert.Equal(0.3f, fill.FillAmount, 3);
    }

    [Theory]
    [InlineData(0, 0, 0, 0f)]        // a bar with no range yet (an attribute the character lacks) shows empty
    [InlineData(50, 100, 150, 1f)]   // above the range stays full
    [InlineData(10, 20, 15, 0.5f)]   // the range starts at the minimum
    public void The_fill_is_the_share_of_the_range(int min, int max, int value, float expected)
    {
        var (host, bar, fill, _) = Bar();
        bar.SetMin(min);
        bar.SetMax(max);
        bar.SetValue(value);
        host.Step();
        // For the third row, (15 - 10) / (20 - 10) = 0.5.
        Assert.Equal(expected, fill.FillAmount, 3);
    }
}
