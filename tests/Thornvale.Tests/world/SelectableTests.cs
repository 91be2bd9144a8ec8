/*
 * Checks that Selectable changes its current groups without altering the authored ones, and
 * matches groups by instance rather than title.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class SelectableTests
{
    [Fact]
    public void Current_groups_start_as_a_copy_and_change_without_touching_the_authored_ones()
    {
        var water = new GroupData { title = "water" };
        var fire = new GroupData { title = "fire" };
        var select = new Selectable { groups = [water] };
        new SceneObject("pond").AddComponent(select);
        // Called by hand because no scene runs here; it fills the current groups from the authored
        // ones.
        select.OnCreated();

        select.AddGroup(fire);
        // Adding a group twice must leave one entry.
        select.AddGroup(fire);
        select.RemoveGroup(water);

        Assert.Equal([fire], select.active_groups);
        Assert.Equal([water], select.groups);
        Assert.True(select.HasGroup([new GroupData(), fire]));
        Assert.False(select.HasGroup(water));
        Assert.False(select.HasGroup(new GroupData { title = "fire" }));
        Assert.False(select.HasGroup(Array.Empty<GroupData>()));
        Assert.False(select.HasGroup((GroupData?)null));
    }
}
