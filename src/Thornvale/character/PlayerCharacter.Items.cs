using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Taking items lying in the world and gaining items from sources.</summary>
public partial class PlayerCharacter
{
    public const float TakeWait = 0.4f;

    public Action<Item>? onTakeItem;

    /// <summary>Into the inventory with the tip of its title; when it does not fit, it lies at the character's feet.</summary>
    public void GainItem(ItemData? item, int quantity, Vector3 pos)
    {
        if (item == null) return;
        var data = PlayerData.Get();
        if (data != null && data.CanTakeItem(item.id, quantity))
        {
            data.AddItem(item.id, quantity, item.durability);
            TheUI.Get()?.ShowTextTip(item.title);
            return;
        }
        TheUI.Get()?.ShowTextTip(Item.FullTip);
        if (Scene != null) Item.Create(Scene, item, Transform.Position, quantity, item.durability);
    }

    /// <summary>Picks up a lying item; a golden key is taken even while busy and with a full inventory.</summary>
    public void TakeItem(Item item)
    {
        if (item == null || item.IsDestroyed) return;
        if (item.Object.Name == Item.KeyName)
        {
            StartRoutine(TakeRoutine(item, key: true));
            return;
        }
        bool can_take = item.CanTakeItem();
        if (!is_action && can_take) StartRoutine(TakeRoutine(item, key: false));
        else if (!can_take) TheUI.Get()?.ShowTextTip(Item.FullTip);
    }

    private IEnumerator TakeRoutine(Item item, bool key)
    {
        is_action = true;
        FaceTorward(item.Transform.Position);
        onTakeItem?.Invoke(item);
        yield return Wait.Seconds(TakeWait);
        if (!item.IsDestroyed && item.Object.ActiveInHierarchy)
        {
            if (key) item.TakeKey();
            else if (item.CanTakeItem()) item.TakeItem();
        }
        is_action = false;
    }
}
