using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A long press or a right click on a world object opens its world action menu, even when a tap would run its
/// automatic action (a chest's menu holds taking it back beside opening it). The character first walks within the
/// object's use range; any other order on the way calls the menu off.
/// </summary>
public class ObjectMenuPress : Component
{
    /// <summary>The object whose menu is wanted; none when no press is pending.</summary>
    public Selectable? pending;

    // The walk ordered for the press, to tell it from a later order.
    private Vector3 walk_target;
    private bool walking;
    private PlayerControlsMouse? mouse;

    protected internal override void OnStart()
    {
        mouse = PlayerControlsMouse.Get();
        if (mouse == null) return;
        mouse.onLongClick += OnPress;
        mouse.onRightClick += OnPress;
    }

    protected internal override void OnDestroyed()
    {
        if (mouse == null) return;
        mouse.onLongClick -= OnPress;
        mouse.onRightClick -= OnPress;
    }

    private void OnPress(Vector3 pos)
    {
        var character = PlayerCharacter.Get();
        var target = mouse?.GetNearestRaycastList(pos);
        if (character == null || !character.IsControlsEnabled() || character.IsDead()) return;
        // The nearest pointed object is one switched on: a build preview's selectable is off while it is placed.
        if (target == null || !HasActionNow(character, target)) return;
        pending = target;
        walking = false;
    }

    // Run after the press's other listeners have closed the menus, so the menu opened here stays open.
    protected internal override void OnUpdate()
    {
        var character = PlayerCharacter.Get();
        if (pending == null) return;
        if (character == null || pending.IsDestroyed || !pending.IsActive() || !character.IsControlsEnabled())
        {
            pending = null;
            return;
        }
        if (Vector3.Distance(character.Transform.Position, pending.GetPosition()) < pending.use_range)
        {
            OpenMenu(character, pending);
            return;
        }
        if (!walking)
        {
            // A plain walk, not a use: arriving must not run the automatic action.
            walk_target = pending.GetPosition();
            walking = true;
            character.MoveTo(walk_target);
            return;
        }
        if (!character.auto_move || character.auto_move_target != walk_target) pending = null;
    }

    private void OpenMenu(PlayerCharacter character, Selectable target)
    {
        pending = null;
        if (walking) character.StopMove();
        walking = false;
        // The tap that began a long press may have opened the chest already; the menu takes its place.
        var storage = StorageBar.Get();
        if (storage != null && storage.IsVisible() && storage.GetStorageUID() == target.GetUID()) storage.Hide(false);
        UiLinks.Current?.ShowActionMenu(character, target, target.GetPosition());
    }

    private static bool HasActionNow(PlayerCharacter character, Selectable target) =>
        target.actions.Any(a => a != null && a.CanDoAction(character, target));
}
