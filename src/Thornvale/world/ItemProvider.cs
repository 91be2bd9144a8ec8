using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A renewable source of one item (a berry bush, a wild carrot, a pond's fish): it holds a few, grows one more
/// every few game hours up to its maximum, shows one model per item held and hands out one per take.
/// </summary>
public class ItemProvider : Component
{
    public const string SoundChannel = "item";
    public const float TakeDuration = 0.5f;

    public int item_max = 3;
    public float item_spawn_time = 2f;
    public ItemData? item;
    public bool isbody;
    public bool take_by_default;
    public AudioClip? take_sound;
    public SceneObject?[] item_models = [];
    public UniqueID? unique_id;
    public int nb_item = 1;
    public float item_progress;

    private Selectable? select;
    private int shown = -1;

    protected internal override void OnCreated()
    {
        unique_id = GetComponent<UniqueID>();
        select = GetComponent<Selectable>();
    }

    protected internal override void OnStart()
    {
        var record = PlayerData.Get();
        string key = GetAmountUID();
        if (record != null && record.HasUniqueID(key)) nb_item = record.GetUniqueID(key);
        if (take_by_default && select != null) select.onUse += OnUse;
        ShowModels();
    }

    protected internal override void OnDestroyed()
    {
        if (select != null) select.onUse -= OnUse;
    }

    protected internal override void OnUpdate()
    {
        var game = TheGame.Get();
        if (game != null && game.IsPaused()) return;
        float hours_per_second = game?.GetGameTimeSpeedPerSec() ?? 0f;
        item_progress += hours_per_second * Time.DeltaTime;
        if (item_progress > item_spawn_time)
        {
            // Full providers keep their timer running: after a take the next item comes when it next runs out.
            nb_item = Math.Min(nb_item + 1, item_max);
            item_progress = 0f;
            StoreCount();
        }
        ShowModels();
    }

    // Only switched on a change, so a bush costs nothing while its count stays.
    private void ShowModels()
    {
        if (shown == nb_item) return;
        shown = nb_item;
        for (int k = 0; k < item_models.Length; k++)
        {
            var model = item_models[k];
            if (model != null) model.SetActive(k < nb_item);
        }
    }

    public bool HasItem() => nb_item > 0;

    public int GetNbItem() => nb_item;

    public void RemoveItem()
    {
        if (nb_item > 0) nb_item--;
        StoreCount();
        ShowModels();
    }

    private void StoreCount() => PlayerData.Get()?.SetUniqueID(GetAmountUID(), nb_item);

    public string GetAmountUID() => unique_id != null && unique_id.HasUID() ? unique_id.unique_id + "_amount" : "";

    public void OnUse(PlayerCharacter player)
    {
        if (nb_item < 1) return;
        player.TriggerAction(ActionAnims.Take, Transform.Position, TakeDuration, () => GiveOne(player));
    }

    /// <summary>The same take, for a reward event bound in content.</summary>
    public void OnUseReward(PlayerCharacter player) => OnUse(player);

    private void GiveOne(PlayerCharacter player)
    {
        if (IsDestroyed) return;
        RemoveItem();
        player.GainItem(item, 1, Transform.Position);
        if (take_sound != null) TheAudio.Get()?.PlaySFX(SoundChannel, take_sound, TheAudio.DefaultSfxVolume, true);
    }
}
