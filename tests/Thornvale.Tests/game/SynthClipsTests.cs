/*
 * Checks the generated sounds by reading their samples, so no audio device takes part. One test
 * makes the whole set and tests level, length and repeatability, one looks at the seam of looping
 * clips, and one fills the static Assets.Clips table, which it empties before and after so that
 * other tests don't see its entries.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SynthClipsTests
{
    [Fact]
    public void Every_sound_is_made_audible_within_range_and_the_same_on_every_run()
    {
        var clips = SynthClips.CreateAll();
        Assert.Equal(SynthClips.Names.Length, clips.Select(c => c.Name).Distinct().Count());
        foreach (var c in clips)
        {
            Assert.True(c.Length > 0.02f, c.Name);
            float peak = c.Samples.Max(MathF.Abs);
            Assert.True(peak is > 0.3f and <= 1f, $"{c.Name} peaks at {peak}");
            Assert.DoesNotContain(c.Samples, float.IsNaN);
        }
        Assert.All(clips.Where(c => c.Name.StartsWith("music", StringComparison.Ordinal)), c => Assert.True(c.Length > 10f, c.Name));
        // Compares the last clip of the batch with the same clip made alone, so state carried over
        // from earlier clips would show up.
        Assert.Equal(clips[^1].Samples, SynthClips.Create(clips[^1].Name).Samples);
        Assert.NotEqual(SynthClips.Create("music_1").Samples.Take(40000), SynthClips.Create("music_2").Samples.Take(40000));
    }

    [Theory]
    [InlineData("rain")]
    [InlineData("music_1")]
    [InlineData("music_3")]
    public void Loops_join_without_a_jump(string name)
    {
        var s = SynthClips.Create(name).Samples;
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep = Math.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        // The seam passes if wrapping from last to first sample is no bigger than a step already
        // heard inside the clip.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typicalStep, $"seam {MathF.Abs(s[0] - s[^1])} against the largest step {typicalStep}");
    }

    [Fact]
    public void Registering_files_the_clips_under_their_names_for_content()
    {
        Assets.Clips.Clear();
        SynthClips.Register();
        Assert.All(SynthClips.Names, n => Assert.True(Assets.Clips.ContainsKey(n), n));
        Assets.Clips.Clear();
    }
}
