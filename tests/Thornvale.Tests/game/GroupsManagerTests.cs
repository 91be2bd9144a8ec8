/*
 * Checks that a manager steps the spawn groups on its own object in component order, including one
 * added after it, once per frame, and leaves a group on another object alone.
 */
namespace Thornvale.Tests;

public class GroupsManagerTests
{
    [Fact]
    public void The_groups_on_the_managers_object_step_once_a_frame_in_order()
    {
        var steps = new List<string>();
        var host = TestHosts.WithScene(scene =>
        {
            var obj = scene.CreateObject("Spawns");
            obj.AddComponent(new FakeSpawnGroup { Name = "wolves", Steps = steps });
            obj.AddComponent<GroupsManager>();
            obj.AddComponent(new FakeSpawnGroup { Name = "rabbits", Steps = steps });
            scene.CreateObject("Elsewhere").AddComponent(new FakeSpawnGroup { Name = "birds", Steps = steps });
        });

        // Two frames give two full rounds, so order within a frame and repetition both show.
        host.Step(2);

        Assert.Equal(["wolves", "rabbits", "wolves", "rabbits"], steps);
    }
}
