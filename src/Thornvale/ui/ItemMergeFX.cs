using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A marker over a world object: while the selected item has a merge action for the object, it shows the item's
/// icon and the action's title, so the player sees where the item can be used.
/// </summary>
public class ItemMergeFX : Component
{
    public SceneObject? icon_group;
    public UiImage? icon;
    public UiText? title;
    public Selectable? target;

    private static ItemMergeFX? last;

    /// <summary>The marker made last.</summary>
    public static ItemMergeFX? Get() => last;

    protected internal override void OnCreated() => last = this;

    protected internal override void OnDestroyed()
    {
        if (last == this) last = null;
    }

    protected internal override void OnUpdate()
    {
        if (target == null || target.IsDestroyed)
        {
            Scene?.Destroy(Object);
            return;
        }
        var item = target.IsActive() ? TheUI.Get()?.GetSelectedItemSlot()?.GetItem() : null;
        var merge = item?.FindMergeAction(target);
        icon_group?.SetActive(merge != null);
        if (item == null || merge == null) return;
        Transform.Position = target.GetPosition();
        ItemTakeFX.FaceCamera(Transform, Scene);
        if (icon != null)
        {
            icon.Sprite = item.icon;
            icon.Enabled = item.icon != null;
        }
        if (title != null) title.Text = ContentTexts.Title(merge);
    }
}
