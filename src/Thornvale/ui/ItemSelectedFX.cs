using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// While an item cell is selected, its icon follows the pointer's ground point and names the merge action the item
/// would perform on the object under the pointer, when that action can be done.
/// </summary>
public class ItemSelectedFX : Component
{
    public const float HoverRange = 999f;

    public SceneObject? icon_group;
    public UiImage? icon;
    public UiText? title;

    private static ItemSelectedFX? instance;

    public static ItemSelectedFX? Get() => instance;

    protected internal override void OnCreated() => instance = this;

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        var mouse = PlayerControlsMouse.Get();
        if (mouse != null) Transform.Position = mouse.GetPointingPos();
        ItemTakeFX.FaceCamera(Transform, Scene);

        var s = TheUI.Get()?.GetSelectedItemSlot();
        var item = s?.GetItem();
        var o = Selectable.GetNearestHover(Transform.Position, HoverRange);
        var merge = item != null && o != null ? item.FindMergeAction(o) : null;
        var character = PlayerCharacter.Get();
        if (title != null)
        {
            title.Enabled = merge != null && character != null && merge.CanDoAction(character, o!);
            title.Text = merge == null ? "" : ContentTexts.Title(merge);
        }
        icon_group?.SetActive(s != null);
        if (icon != null && item != null)
        {
            icon.Sprite = item.icon;
            icon.Enabled = item.icon != null;
        }
    }
}
