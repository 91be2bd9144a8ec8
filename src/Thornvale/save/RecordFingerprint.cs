using System.Globalization;
using System.Text;

namespace Thornvale;

/// <summary>
/// What a save would keep that play changes on purpose: items and where they are, the world's changes, counters,
/// bonuses held and the volumes. Values that drift with the clock (the time, attributes, durabilities, bonus
/// timers) are left out, so a player who only waited has nothing to lose.
/// </summary>
public static class RecordFingerprint
{
    public static string Of(PlayerData d)
    {
        var s = new StringBuilder(256);
        var inv = CultureInfo.InvariantCulture;
        s.Append(d.master_volume.ToString(inv)).Append('|').Append(d.music_volume.ToString(inv)).Append('|').Append(d.sfx_volume.ToString(inv));
        s.Append("|inv");
        foreach (var (k, v) in d.inventory) s.Append(k).Append(':').Append(v?.item_id).Append('x').Append(v?.quantity).Append(';');
        s.Append("|eq");
        foreach (var (k, v) in d.equipped_items) s.Append(k).Append(':').Append(v?.item_id).Append(';');
        s.Append("|ids");
        foreach (var (k, v) in d.unique_ids) s.Append(k).Append('=').Append(v).Append(';');
        s.Append("|rm");
        foreach (var (k, v) in d.removed_objects) s.Append(k).Append('=').Append(v).Append(';');
        s.Append("|bonus");
        foreach (var k in d.timed_bonus_effects.Keys) s.Append((int)k).Append(';');
        s.Append("|drop");
        foreach (var (k, v) in d.dropped_items) s.Append(k).Append(':').Append(v?.item_id).Append('x').Append(v?.quantity).Append(';');
        s.Append("|built");
        foreach (var (k, v) in d.built_constructions) s.Append(k).Append(':').Append(v?.construction_id).Append(';');
        s.Append("|sowed");
        foreach (var (k, v) in d.sowed_plants) s.Append(k).Append(':').Append(v?.plant_id).Append('@').Append(v?.growth_stage).Append(';');
        s.Append("|stored");
        foreach (var (k, v) in d.stored_items)
        {
            s.Append(k).Append('{');
            if (v?.items != null)
                foreach (var (slot, item) in v.items) s.Append(slot).Append(':').Append(item?.item_id).Append('x').Append(item?.quantity).Append(';');
            s.Append('}');
        }
        return s.ToString();
    }
}
