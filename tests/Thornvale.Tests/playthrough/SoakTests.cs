using Thornvale.Soak;

namespace Thornvale.Tests;

public class SoakTests
{
    // Half a game day keeps the run short; seed 3 fills eight inventory cells on the way, whose grown map once read
    // back with a smaller bucket table and wrote other bytes than its file.
    [Theory]
    [InlineData(3, 13)]
    public void Game_hours_of_random_play_with_a_save_and_a_load_every_hour_keep_every_rule(int seed, int hours)
    {
        using var run = new SoakRun(seed);
        for (int hour = 0; hour < hours; hour++) run.PlayHour();
        Assert.Equal(hours, run.HoursPlayed);
        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults.Take(20)));
        // The player got as far as the rules it is there to try: both menus, a placement, a craft and an eaten item.
        var moves = string.Join("\n", run.Moves.Keys);
        foreach (var reached in new[] { "item menu: ", "world menu: ", " placed", "crafting " })
            Assert.True(run.Moves.Keys.Any(m => m.Contains(reached, StringComparison.Ordinal)), $"no move \"{reached}\" among\n{moves}");
        Assert.True(run.Flows.GetValueOrDefault(ItemFlowCause.Paid) < 0 && run.Flows.GetValueOrDefault(ItemFlowCause.Crafted) > 0);
    }
}
