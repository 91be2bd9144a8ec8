/*
 * Checks that the update pass copes with components added while it runs. Spawner creates a Counter
 * from inside its own update, between an earlier Counter and a Late component, and the test
 * compares update counts after each of two frames.
 */
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class HookListTests
{
    private sealed class Spawner : Component
    {
        /// <summary>
        /// Counts updates, not objects: the check reads the old value, so objects are made in the
        /// first two updates and none after.
        /// </summary>
        public int Spawned;

        protected internal override void OnUpdate()
        {
            // A sound channel made on demand is one such object: it takes frames from the next one on.
            if (Spawned++ < 2) Scene!.CreateObject("Made").AddComponent<Counter>();
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void OnUpdate() => Updates++;
    }

    private sealed class Late : Component
    {
        public int Updates;

        /// <summary>
        /// The high order keeps Late behind the others, so a newcomer placed ahead of it would
        /// expose a skipped or repeated call.
        /// </summary>
        public override int ExecutionOrder => 100;

        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void An_object_made_during_the_updates_neither_skips_nor_repeats_the_others_and_starts_next_frame()
    {
        Spawner? spawner = null;
        Counter? before = null;
        Late? late = null;
        var host = TestHosts.WithScene(scene =>
        {
            before = scene.CreateObject("Before").AddComponent<Counter>();
            spawner = scene.CreateObject("Spawner").AddComponent<Spawner>();
            late = scene.CreateObject("Late").AddComponent<Late>();
        });

        host.Step();
        Assert.Equal((1, 1, 1), (before!.Updates, spawner!.Spawned, late!.Updates));
        // ToList fixes the result at the one object made in frame one; the second frame makes
        // another that must not join it.
        var made = host.Scene.FindComponents<Counter>().Where(c => c != before).ToList();
        Assert.Equal(0, Assert.Single(made).Updates);

        host.Step();
        Assert.Equal((2, 2), (before.Updates, late.Updates));
        Assert.Equal(1, made[0].Updates);
    }
}
