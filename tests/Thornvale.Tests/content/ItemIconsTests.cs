/*
 * Checks which definitions and groups get an icon from ItemIcons.Assign, and from which model. A
 * callback takes the place of the real painter: it records the model and icon name of each request
 * and returns a blank sprite. The tests then compare the recorded requests, the returned count and
 * the icons that were set.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class ItemIconsTests
{
    [Fact]
    public void Items_with_a_model_get_its_picture_and_groups_take_their_first_items()
    {
        var tools = new GroupData { title = "工具" };
        var empty = new GroupData { title = "空" };
        var drawn = new Sprite("set", new Texture("set", 1, 1, [Color.White]));
        var axe = new ItemData { id = "axe", groups = [tools], item_template = new Template("Item_axe", new SceneObject("axe")) };
        var knife = new ItemData { id = "knife", groups = [tools], item_template = new Template("Item_knife", new SceneObject("knife")) };
        // Has no model, so there is nothing to paint and its icon stays null.
        var ghost = new ItemData { id = "ghost" };
        // Already has an icon, so it is neither painted nor overwritten although it has a model.
        var kept = new ItemData { id = "kept", icon = drawn, item_template = new Template("Item_kept", new SceneObject("kept")) };
        var asked = new List<string>();

        int painted = ItemIcons.Assign([axe, knife, ghost, kept], [tools, empty], (model, name) =>
        {
            asked.Add($"{model.Name}:{name}");
            return new Sprite(name, new Texture(name, 2, 2, new Color[4]));
        });

        // Counts painted models only: axe and knife. The icon that tools takes over from axe adds
        // nothing to it.
        Assert.Equal(2, painted);
        Assert.Equal(["axe:icon_axe", "knife:icon_knife"], asked);
        Assert.Equal("icon_axe", axe.icon!.Name);
        // The painted sprite is also registered under its name, so it can be found without the
        // item.
        Assert.Same(axe.icon, Assets.Sprites["icon_axe"]);
        Assert.Same(axe.icon, tools.icon);
        Assert.Null(empty.icon);
        Assert.Null(ghost.icon);
        Assert.Same(drawn, kept.icon);
    }

    [Fact]
    public void Constructions_are_painted_from_their_model_plants_from_their_grown_stage_and_a_category_takes_its_first_recipes()
    {
        var built = new GroupData { title = "建筑" };
        var farming = new GroupData { title = "种植" };
        // Comes first in the list but has the higher sort order, 50 against 10, so list order and
        // recipe order disagree on purpose.
        var bait = new ConstructionData { id = "bait", groups = [built], craftable = true, craft_sort_order = 50, construction_template = new Template("Bait", new SceneObject("bait")) };
        var campfire = new ConstructionData { id = "campfire", groups = [built], craftable = true, craft_sort_order = 10, construction_template = new Template("Campfire", new SceneObject("campfire")) };
        // The plant template and stage 0 both show the sprout; only the last stage has the grown
        // model, so the recorded name reveals which one was painted.
        var bush = new PlantData
        {
            id = "bush", groups = [farming], plant_template = new Template("Bush0", new SceneObject("sprout")),
            growth_stage_templates = [new Template("Bush0", new SceneObject("sprout")), new Template("Bush1", new SceneObject("grown"))],
        };
        var asked = new List<string>();

        int painted = ItemIcons.Assign([bait, campfire, bush], [built, farming], (model, name) =>
        {
            asked.Add($"{model.Name}:{name}");
            return new Sprite(name, new Texture(name, 2, 2, new Color[4]));
        });

        Assert.Equal(3, painted);
        // Painting follows the order of the input list, with bait ahead of campfire. The sort
        // order matters only for the category icon.
        Assert.Equal(["bait:icon_bait", "campfire:icon_campfire", "grown:icon_bush"], asked);
        Assert.Same(campfire.icon, built.icon); // the category shows its first recipe
        Assert.Same(bush.icon, farming.icon);
    }
}
