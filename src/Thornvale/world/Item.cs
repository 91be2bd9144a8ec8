using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A stack of one item lying in the world: placed in the scene, or dropped at run time and then kept in the
/// record's dropped-item table so it comes back on the next load. Using it asks the character to pick it up.
/// </summary>
public class Item : Component
{
    public const string SoundChannel = "item";
    public static string FullTip => PlayerTexts.Get("tip.inventory_full");

    /// <summary>Objects of this name are golden keys: they raise the key count instead of filling the inventory.</summary>
    public const string KeyName = "Keygold";

    public ItemData? data;
    public int quantity = 1;
    public AudioClip? take_audio;
    public Template? take_fx;
    public bool was_dropped;
    public Selectable? selectable;
    public UniqueID? unique_id;

    private static readonly List<Item> item_list = new();

    protected internal override void OnCreated()
    {
        item_list.Add(this);
        selectable = GetComponent<Selectable>();
        unique_id = GetComponent<UniqueID>();
        if (selectable != null) selectable.onUse += OnUse;
    }

    protected internal override void OnStart()
    {
        // A placed item that was taken before the last save is gone for good.
        string uid = GetUID();
        if (!was_dropped && uid.Length > 0 && PlayerData.Get() is { } record && record.IsObjectRemoved(uid))
        {
            Scene!.DestroyImmediate(Object);
            return;
        }
        if (Object.Name == KeyName) KeyCounter.EnsureCounted();
    }

    protected internal override void OnUpdate()
    {
        if (!was_dropped || selectable == null || !selectable.IsActive() || data == null) return;
        // The durability pass turns spoiled food into its container; this only clears what is left over.
        var record = PlayerData.Get()?.GetDroppedItem(GetUID());
        if (record == null || !data.HasDurability() || record.durability > 0f) return;
        TheGame.ReportItemFlow(data.id, -quantity, ItemFlowCause.Spoiled);
        DestroyItem();
    }

    protected internal override void OnDestroyed()
    {
        item_list.Remove(this);
        if (selectable != null) selectable.onUse -= OnUse;
    }

    public void OnUse(PlayerCharacter character) => character.TakeItem(this);

    public bool CanTakeItem() =>
        Object.ActiveInHierarchy && data != null && PlayerData.Get() is { } record && record.CanTakeItem(data.id, quantity);

    public void TakeItem()
    {
        if (!CanTakeItem())
        {
            TheUI.Get()?.ShowTextTip(FullTip);
            return;
        }
        var record = PlayerData.Get()!;
        // Placed items are always whole; a dropped one brings the wear its record kept.
        float durability = was_dropped && record.GetDroppedItem(GetUID()) is { } dropped ? dropped.durability : data!.durability;
        int cell = record.AddItem(data!.id, quantity, durability);
        TheUI.Get()?.ShowTextTip(ContentTexts.Title(data));
        var pos = Transform.Position;
        DestroyItem();
        PlayTakeEffects(pos);
        ItemTakeFX.DoTakeFX(pos, data, cell);
    }

    public void TakeKey()
    {
        KeyCounter.AddKey();
        TheGame.ReportItemFlow(data?.id, -quantity, ItemFlowCause.KeyCounted);
        if (data != null) TheUI.Get()?.ShowTextTip(ContentTexts.Title(data));
        var pos = Transform.Position;
        DestroyItem();
        PlayTakeEffects(pos);
    }

    private void PlayTakeEffects(Vector3 pos)
    {
        if (take_audio != null) TheAudio.Get()?.PlaySFX(SoundChannel, take_audio, TheAudio.DefaultSfxVolume, true);
        if (take_fx != null) Scene?.Spawn(take_fx, pos, Quaternion.Identity);
    }

    public void SpoilItem()
    {
        var container = data?.container_data;
        TheGame.ReportItemFlow(data?.id, -quantity, ItemFlowCause.Spoiled);
        if (container != null && Scene != null && Create(Scene, container, Transform.Position, quantity, container.durability) != null)
            TheGame.ReportItemFlow(container.id, quantity, ItemFlowCause.Returned);
        DestroyItem();
    }

    public void DestroyItem()
    {
        var record = PlayerData.Get();
        if (was_dropped) record?.RemoveDroppedItem(GetUID());
        else record?.RemoveObject(GetUID());
        // Switched off at once, so nothing finds or takes it again before the object goes at the end of the frame.
        Object.SetActive(false);
        Scene?.Destroy(Object);
    }

    public string GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : "";

    public Selectable? GetSelectable() => selectable;

    // ---- making items ----

    /// <summary>Drops a new stack into the game's scene and records it; none when there is no game scene or record.</summary>
    public static Item? Create(ItemData data, Vector3 pos, int quantity, float durability)
    {
        var scene = TheGame.Get()?.Scene;
        return scene == null ? null : Create(scene, data, pos, quantity, durability);
    }

    public static Item? Create(Scene scene, ItemData data, Vector3 pos, int quantity, float durability)
    {
        var record = PlayerData.Get();
        if (data?.item_template == null || record == null) return null;
        var dropped = record.AddDroppedItem(data.id, SceneNav.GetCurrentScene(), pos, quantity, durability);
        var obj = scene.Spawn(data.item_template, pos, data.item_template.Root.Transform.LocalRotation);
        return Adopt(obj, data, dropped);
    }

    /// <summary>Brings back a dropped stack from its record under the parent; none when the record or its item is gone.</summary>
    public static Item? Spawn(string uid, SceneObject parent)
    {
        var dropped = PlayerData.Get()?.GetDroppedItem(uid);
        var data = ItemData.Get(dropped?.item_id);
        if (dropped == null || data?.item_template == null || parent.Scene == null) return null;
        var obj = parent.Scene.Spawn(data.item_template, dropped.pos, data.item_template.Root.Transform.LocalRotation, parent);
        return Adopt(obj, data, dropped);
    }

    private static Item? Adopt(SceneObject obj, ItemData data, DroppedItemData dropped)
    {
        var item = obj.GetComponent<Item>() ?? obj.AddComponent<Item>();
        item.was_dropped = true;
        item.data = data;
        item.quantity = dropped.quantity;
        var uid = item.unique_id ??= obj.GetComponent<UniqueID>() ?? obj.AddComponent<UniqueID>();
        // The record's uid replaces whatever the template carried, in the registry as well.
        if (uid.HasUID() && UniqueID.dict_id.TryGetValue(uid.unique_id, out var held) && held == uid) UniqueID.dict_id.Remove(uid.unique_id);
        uid.unique_id = dropped.uid;
        UniqueID.dict_id[dropped.uid] = uid;
        return item;
    }

    // ---- queries ----

    public static Item? GetNearest(Vector3 pos, float range)
    {
        Item? best = null;
        float best_dist = range;
        foreach (var item in item_list)
        {
            float dist = Vector3.Distance(pos, item.Transform.Position);
            if (dist < best_dist)
            {
                best = item;
                best_dist = dist;
            }
        }
        return best;
    }

    public static Item? GetByUID(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (var item in item_list)
            if (item.GetUID() == uid) return item;
        return null;
    }

    public static IReadOnlyList<Item> GetAll() => item_list;
}
