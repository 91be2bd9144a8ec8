using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Gives every item, construction and plant an icon painted from its world model (a plant from its grown stage), and
/// every group without one the icon of its first recipe (or first member), so slots, recipes and tips always have a picture. The
/// window paints; without one (tests) nothing changes.
/// </summary>
public static class ItemIcons
{
    public static int Assign(IEnumerable<CraftData> craftables, IEnumerable<GroupData> groups, Func<SceneObject, string, Sprite?> paint)
    {
        int painted = 0;
        var list = craftables.ToList();
        foreach (var data in list)
        {
            var model = Model(data);
            if (data.icon != null || model == null) continue;
            var name = "icon_" + data.id;
            var sprite = paint(model.Root, name);
            if (sprite == null) continue;
            data.icon = sprite;
            Assets.Sprites[name] = sprite;
            painted++;
        }
        foreach (var group in groups)
        {
            if (group.icon != null) continue;
            // A crafting category shows its first recipe; other groups their first member.
            group.icon = list.Where(i => i.icon != null && i.groups.Contains(group))
                .OrderBy(i => i.craftable ? 0 : 1).ThenBy(i => i.craftable ? i.craft_sort_order : 0)
                .FirstOrDefault()?.icon;
        }
        return painted;
    }

    private static Template? Model(CraftData data) => data switch
    {
        ItemData item => item.item_template,
        ConstructionData construction => construction.construction_template,
        PlantData plant => plant.growth_stage_templates.LastOrDefault(t => t != null) ?? plant.plant_template,
        _ => null,
    };
}
