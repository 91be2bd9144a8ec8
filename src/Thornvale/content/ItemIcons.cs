using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Gives every item an icon painted from its world model, and every group without one the icon of its first item,
/// so slots and tips always have a picture. The window paints; without one (tests) nothing changes.
/// </summary>
public static class ItemIcons
{
    public static int Assign(IEnumerable<ItemData> items, IEnumerable<GroupData> groups, Func<SceneObject, string, Sprite?> paint)
    {
        int painted = 0;
        var list = items.ToList();
        foreach (var item in list)
        {
            if (item.icon != null || item.item_template == null) continue;
            var name = "icon_" + item.id;
            var sprite = paint(item.item_template.Root, name);
            if (sprite == null) continue;
            item.icon = sprite;
            Assets.Sprites[name] = sprite;
            painted++;
        }
        foreach (var group in groups)
        {
            if (group.icon != null) continue;
            group.icon = list.FirstOrDefault(i => i.icon != null && i.groups.Contains(group))?.icon;
        }
        return painted;
    }
}
