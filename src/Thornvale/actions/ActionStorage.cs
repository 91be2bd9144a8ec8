namespace Thornvale;

/// <summary>Opens a storage chest: the storage panel shows the cells kept under the chest's id.</summary>
public class ActionStorage : AAction
{
    public int max_storage = 10;

    public override void DoAction(PlayerCharacter character, Selectable select)
    {
        if (select == null || select.IsDestroyed) return;
        string? uid = select.GetUID();
        if (string.IsNullOrEmpty(uid)) return;
        StorageBar.Get()?.ShowStorage(uid, max_storage);
    }
}
