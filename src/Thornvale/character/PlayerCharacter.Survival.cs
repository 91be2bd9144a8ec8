using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

// Attribute upkeep by the game hour, bonuses, sleeping, resting, rain and death.
public partial class PlayerCharacter
{
    // Resting only ever lifts happiness, at this rate per game hour.
    public const float RestHappinessPerHour = 8f;
    public const float RainHungerPerHour = -5f;
    public const float RainThirstPerHour = 15f;
    public const float RainHappinessPerHour = -8f;

    // Below this an attribute counts as empty.
    private const float EmptyValue = 0.01f;

    public ActionSleep? sleep_target;

    /// <summary>Game hours per real second of the game loop; no loop, no time.</summary>
    private static float GameHoursPerSecond => TheGame.Get()?.GetGameTimeSpeedPerSec() ?? 0f;

    /// <summary>The frame's survival work: upkeep first, then the sleep and rest checks, then their effects and rain.</summary>
    private void UpdateSurvival()
    {
        var data = PlayerData.Get();
        if (data == null) return;
        float g = GameHoursPerSecond;
        float dt = Time.DeltaTime;
        ResolveAttributeEffects(data, g, dt);

        if (is_action || IsMoving() || sleep_target == null) StopSleep();
        if (is_action || IsMoving()) StopRest();

        // Sleep, rest and rain each in turn, as separate changes.
        foreach (var source in StateSources)
            foreach (var type in StateAttributes)
                if (StateRate(source, type) is var rate && rate != 0f) AddAttribute(data, type, g * rate * dt);
    }

    private void ResolveAttributeEffects(PlayerData data, float g, float dt)
    {
        foreach (var attribute in attributes)
        {
            if (attribute == null) continue;
            data.AddAttributeValue(attribute.type, dt * g * OwnRate(attribute), attribute.max_value);
        }

        float hp_max = GetAttributeMax(AttributeType.Health);
        move_speed_mult = 1f + GetTotalBonus(BonusType.SpeedBoost);
        foreach (var attribute in attributes)
        {
            if (!IsEmpty(data, attribute)) continue;
            move_speed_mult *= attribute!.deplete_move_mult;
            data.AddAttributeValue(AttributeType.Health, g * attribute.deplete_hp_loss * dt, hp_max);
        }

        // A character without a health attribute has nothing to die of.
        if (GetAttribute(AttributeType.Health) != null && data.GetAttributeValue(AttributeType.Health) < EmptyValue) Kill();
    }

    private void AddAttribute(PlayerData data, AttributeType type, float value) =>
        data.AddAttributeValue(type, value, GetAttributeMax(type));

    // ---- rates per game hour ----

    private enum RateSource { Sleep, Rest, Rain }

    private static readonly RateSource[] StateSources = [RateSource.Sleep, RateSource.Rest, RateSource.Rain];

    private static readonly AttributeType[] StateAttributes =
        [AttributeType.Health, AttributeType.Hunger, AttributeType.Thirst, AttributeType.Happiness];

    /// <summary>An attribute's own rate with the bonus of its type.</summary>
    private float OwnRate(AttributeData attribute) =>
        attribute.value_per_hour + GetTotalBonus(BonusEffectData.GetAttributeBonusType(attribute.type));

    private static bool IsEmpty(PlayerData data, AttributeData? attribute) =>
        attribute != null && data.GetAttributeValue(attribute.type) < EmptyValue;

    /// <summary>What sleeping, resting or rain does to an attribute now, per game hour.</summary>
    private float StateRate(RateSource source, AttributeType type) => source switch
    {
        RateSource.Sleep when is_sleep && sleep_target != null => type switch
        {
            AttributeType.Health => sleep_target.sleep_hp_hour,
            AttributeType.Hunger => sleep_target.sleep_hunger_hour,
            AttributeType.Thirst => sleep_target.sleep_thirst_hour,
            AttributeType.Happiness => sleep_target.sleep_hapiness_hour,
            _ => 0f,
        },
        RateSource.Rest when is_rest => type == AttributeType.Happiness ? RestHappinessPerHour : 0f,
        RateSource.Rain when !is_sleep && TheGame.Get() is { is_rain: true } => type switch
        {
            AttributeType.Hunger => RainHungerPerHour,
            AttributeType.Thirst => RainThirstPerHour,
            AttributeType.Happiness => RainHappinessPerHour,
            _ => 0f,
        },
        _ => 0f,
    };

    /// <summary>
    /// How fast an attribute changes now, per game hour: everything the upkeep adds to it in a frame (its own rate
    /// and bonus, health lost to empty attributes, sleep, rest and rain), before the values are held to 0..max.
    /// 0 for an attribute the character does not have.
    /// </summary>
    public float GetAttributeRate(AttributeType type)
    {
        var attribute = GetAttribute(type);
        var data = PlayerData.Get();
        if (attribute == null || data == null) return 0f;
        float rate = OwnRate(attribute);
        if (type == AttributeType.Health)
            foreach (var other in attributes)
                if (IsEmpty(data, other)) rate += other.deplete_hp_loss;
        foreach (var source in StateSources) rate += StateRate(source, type);
        return rate;
    }

    /// <summary>Worn items, auras in range and the timed bonus of the type, added up.</summary>
    public float GetTotalBonus(BonusType type)
    {
        float total = 0f;
        var data = PlayerData.Get();
        if (data != null)
        {
            foreach (var record in data.equipped_items.Values)
            {
                var item = ItemData.Get(record?.item_id);
                if (item == null) continue;
                foreach (var bonus in item.equip_bonus)
                    if (bonus != null && bonus.type == type) total += bonus.value;
            }
        }
        var pos = Transform.Position;
        foreach (var aura in BonusAura.GetAll())
        {
            if (aura.effect == null || aura.effect.type != type || aura.Scene != Scene) continue;
            if (Vector3.Distance(aura.Transform.Position, pos) < aura.range) total += aura.effect.value;
        }
        if (data != null) total += data.GetTotalTimedBonus(type);
        return total;
    }

    // ---- sleeping and resting ----

    public void Sleep(ActionSleep sleep_target)
    {
        ch_pos = Transform.Position;
        this.sleep_target = sleep_target;
        is_sleep = true;
        auto_move = false;
        auto_move_attack = null;
        TheGame.Get()?.SetGameSpeedMultiplier(sleep_target.sleep_speed_mult);
        SetBodyCollider(false);
    }

    public void StopSleep()
    {
        if (!is_sleep) return;
        sleep_target = null;
        is_sleep = false;
        TheGame.Get()?.SetGameSpeedMultiplier(1f);
        // Back where it lay down; a walk ordered meanwhile goes on from there.
        Transform.Position = ch_pos;
        prev_pos = ch_pos;
        SetBodyCollider(true);
    }

    public void Rest(ActionRest rest_target)
    {
        auto_move = false;
        is_rest = true;
        auto_move_attack = null;
        TheGame.Get()?.SetGameSpeedMultiplier(rest_target.rest_speed_mult);
    }

    /// <summary>Unconditional: every frame the character moves or acts puts the game back to normal speed.</summary>
    public void StopRest()
    {
        is_rest = false;
        TheGame.Get()?.SetGameSpeedMultiplier(1f);
    }

    /// <summary>Gets up from sleeping or resting, as the tap on the sleep screen or the action key asks.</summary>
    public void WakeUp()
    {
        if (is_sleep) StopSleep();
        if (is_rest) StopRest();
    }

    // The capsule on the character's own object, not one on a child.
    private void SetBodyCollider(bool on)
    {
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule != null) capsule.Enabled = on;
    }

    // ---- death ----

    public void Kill()
    {
        if (is_dead) return;
        if (rigid != null) rigid.Velocity = Vector3.Zero;
        move = Vector3.Zero;
        is_dead = true;
        onDeath?.Invoke();
    }
}
