using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

// Attacks with the hands or the held weapon (melee strikes and projectiles), the damage dealt and taken through
// armour and bonuses, the wear of weapons and worn equipment, and the attach points of the equipment models.
public partial class PlayerCharacter
{
    public const string HurtSoundChannel = "character";
    public const float HurtShakeIntensity = 2f;
    public const float HurtShakeDuration = 0.5f;
    public const float AttackNearestRange = 4f;

    // The attack timer must pass this before the next attack starts.
    private const float AttackTimerFull = 100f;

    // Above this share of invulnerability nothing gets through at all.
    private const float FullInvulnerability = 0.5f;

    public Action<Destructible, bool>? onAttack;
    public Action<Destructible>? onAttackHit;

    public Destructible? auto_move_attack;
    public PlayerCharacterEquip? character_equip;
    public EquipAttach[] equip_attachments = [];

    private void FindEquipment()
    {
        character_equip = GetComponent<PlayerCharacterEquip>();
        equip_attachments = GetComponentsInChildren<EquipAttach>(includeInactive: true).ToArray();
    }

    // ---- attack targets ----

    /// <summary>Walks to the target and keeps attacking it while it can be attacked.</summary>
    public void Attack(Destructible target)
    {
        if (!CanAttack(target)) return;
        StartWalk(target.Transform.Position);
        auto_move_select = null;
        auto_move_attack = target;
    }

    public void AttackNearest()
    {
        var nearest = Destructible.GetNearestAutoAttack(Transform.Position, AttackNearestRange);
        if (nearest != null) Attack(nearest);
    }

    /// <summary>Starts an attack on the resource at once, without a range or busy test.</summary>
    public void DoAttack(Destructible resource)
    {
        attack_timer = -10f;
        StartRoutine(AttackRoutine(resource));
    }

    /// <summary>The frame's attack timing: an attack starts once the timer is full and the target in reach.</summary>
    private void UpdateAttackTiming()
    {
        attack_timer += attack_speed * Time.DeltaTime;
        if (auto_move_attack != null && !is_action && IsAttackTargetInRange())
        {
            FaceTorward(auto_move_attack.Transform.Position);
            if (attack_timer > AttackTimerFull)
            {
                attack_timer = -10f;
                StartRoutine(AttackRoutine(auto_move_attack));
            }
        }
        if (!CanAttack(auto_move_attack)) auto_move_attack = null;
    }

    private IEnumerator AttackRoutine(Destructible target)
    {
        is_action = true;
        bool ranged = Present(target) && CanWeaponAttackRanged(target);
        onAttack?.Invoke(target, ranged);
        if (Present(target)) FaceTorward(target.Transform.Position);
        yield return Wait.Seconds(GetAttackWindup());

        int strikes = GetAttackStrikes(target);
        float interval = GetAttackStikesInterval(target);
        for (int i = 0; i < strikes; i++)
        {
            DoAttackStrike(target, ranged);
            yield return Wait.Seconds(interval);
        }

        // One use per attack, however many strikes it had.
        UpdateAllEquippedItemsDurability(true, -1f);
        attack_timer = 0f;
        yield return Wait.Seconds(GetAttackWindout());
        is_action = false;
    }

    public void DoAttackStrike(Destructible target, bool is_ranged)
    {
        if (Present(target) && is_ranged)
        {
            var weapon = GetEquippedItemData(EquipSlot.Hand);
            var ammo = weapon?.projectile_group == null ? null : GetFirstItemInGroup(weapon.projectile_group);
            // No fallback to a melee hit: a bow that ran dry mid-attack just misses.
            if (weapon == null || ammo == null || !CanWeaponAttackRanged(target)) return;
            Shoot(weapon, ammo, target);
        }
        else if (IsAttackTargetInRange() && Present(target))
        {
            // Tested on the current target: one walked away from or cancelled during the wind-up is missed.
            target.TakeDamage(GetAttackDamage(target));
            onAttackHit?.Invoke(target);
        }
    }

    private void Shoot(ItemData weapon, ItemData ammo, Destructible target)
    {
        var data = PlayerData.Get();
        if (data == null || Scene == null) return;
        if (ammo.projectile_template == null)
        {
            // Spending the arrow with nothing flying would lose it for nothing.
            Log.Error($"Ammunition \"{ammo.id}\" has no projectile template; the shot is not fired.");
            return;
        }
        data.RemoveItem(ammo.id, 1);
        TheGame.ReportItemFlow(ammo.id, -1, ItemFlowCause.Shot);
        var start = GetProjectileSpawnPos(weapon);
        var dir = target.GetCenter() - start;
        dir = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : GetFacing();
        var shot = Scene.Spawn(ammo.projectile_template, start, MathUtil.LookRotation(dir, Vector3.UnitY));
        var projectile = shot.GetComponent<Projectile>();
        if (projectile != null)
        {
            projectile.dir = dir;
            // The attack bonus is for strikes only.
            projectile.damage = weapon.damage;
        }
    }

    // ---- taking damage ----

    /// <summary>A hit from a creature: through armour and invulnerability, then its effects.</summary>
    public void TakeDamage(int damage)
    {
        float invulnerable = GetTotalBonus(BonusType.Invulnerable);
        if (is_dead || invulnerable > FullInvulnerability) return;
        int through = Math.Max(damage - GetArmor(), 1);
        int final_damage = through - RoundEven(invulnerable * through);
        if (final_damage < 1) return;

        PlayerData.Get()?.AddAttributeValue(AttributeType.Health, -final_damage, GetAttributeMax(AttributeType.Health));
        UpdateAllEquippedItemsDurability(false, -1f);
        StopSleep();
        TheCamera.Get()?.Shake(HurtShakeIntensity, HurtShakeDuration);
        if (hit_sound != null) TheAudio.Get()?.PlaySFX(HurtSoundChannel, hit_sound, TheAudio.DefaultSfxVolume, true);
        onDamaged?.Invoke();
    }

    /// <summary>Every worn weapon (or every worn non-weapon) counted in uses wears by the value.</summary>
    public void UpdateAllEquippedItemsDurability(bool weapon, float value)
    {
        var data = PlayerData.Get();
        if (data == null) return;
        foreach (var record in data.equipped_items.Values)
        {
            var item = ItemData.Get(record?.item_id);
            if (item != null && item.weapon == weapon && item.durability_type == DurabilityType.UsageCount) record!.durability += value;
        }
    }

    // ---- queries ----

    public bool CanAttack(Destructible? target)
    {
        if (!Present(target) || target!.IsDead()) return false;
        return target.required_item == null || GetEquippedItemInGroup(target.required_item) != null;
    }

    public bool CanWeaponAttackRanged(Destructible? destruct)
    {
        if (!Present(destruct)) return false;
        var hand = GetEquippedItemData(EquipSlot.Hand);
        if (hand == null || !hand.ranged || !destruct!.CanAttackRanged() || hand.projectile_group == null) return false;
        var ammo = GetFirstItemInGroup(hand.projectile_group);
        return ammo != null && HasItem(ammo);
    }

    /// <summary>A ranged weapon without ammunition counts as no weapon.</summary>
    public bool CanWeaponHitTarget(Destructible? target)
    {
        var hand = GetEquippedItemData(EquipSlot.Hand);
        if (hand == null) return false;
        return !hand.ranged || CanWeaponAttackRanged(target);
    }

    /// <summary>The usable hand item, or none when the character fights bare-handed.</summary>
    private ItemData? GetUsableWeapon(Destructible? target)
    {
        var hand = GetEquippedItemData(EquipSlot.Hand);
        return hand != null && CanWeaponHitTarget(target) ? hand : null;
    }

    public int GetAttackDamage(Destructible? target)
    {
        int damage = GetUsableWeapon(target)?.damage ?? hand_damage;
        return damage + RoundEven(GetTotalBonus(BonusType.AttackBoost) * damage);
    }

    public float GetAttackRange(Destructible? target) => GetUsableWeapon(target)?.range ?? attack_range;

    public float GetTargetAttackRange(Destructible target) => GetAttackRange(target) + target.hit_range;

    public bool IsAttackTargetInRange()
    {
        var target = auto_move_attack;
        if (!Present(target)) return false;
        return Vector3.Distance(target!.Transform.Position, Transform.Position) < GetTargetAttackRange(target);
    }

    public int GetAttackStrikes(Destructible? target)
    {
        var weapon = GetUsableWeapon(target);
        return weapon != null ? Math.Max(weapon.strike_per_attack, 1) : 1;
    }

    public float GetAttackStikesInterval(Destructible? target)
    {
        var weapon = GetUsableWeapon(target);
        return weapon != null ? MathF.Max(weapon.strike_interval, 0.01f) : 0.01f;
    }

    public float GetAttackWindup() => character_equip?.GetEquippedItem(EquipSlot.Hand)?.attack_windup ?? attack_windup;

    public float GetAttackWindout() => character_equip?.GetEquippedItem(EquipSlot.Hand)?.attack_windout ?? attack_windout;

    public float GetAttackSpeed() => attack_speed;

    public int GetArmor()
    {
        int total = base_armor;
        var data = PlayerData.Get();
        if (data != null)
        {
            foreach (var record in data.equipped_items.Values)
                if (ItemData.Get(record?.item_id) is { } item) total += item.armor;
        }
        return total + RoundEven(GetTotalBonus(BonusType.ArmorBoost) * total);
    }

    public Vector3 GetProjectileSpawnPos(ItemData weapon)
    {
        var attach = GetEquipAttach(EquipSlot.Hand, weapon.equip_side);
        return attach != null ? attach.Transform.Position : Transform.Position + Vector3.UnitY;
    }

    /// <summary>The first attach point of the slot whose side fits: either side Default, or both the same.</summary>
    public EquipAttach? GetEquipAttach(EquipSlot slot, EquipSide side)
    {
        foreach (var attach in equip_attachments)
        {
            if (attach == null || attach.IsDestroyed || attach.slot != slot) continue;
            if (side == EquipSide.Default || attach.side == EquipSide.Default || attach.side == side) return attach;
        }
        return null;
    }

    /// <summary>Halves go to the even neighbour, as everywhere damage and armour are scaled.</summary>
    private static int RoundEven(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    private static bool Present(Destructible? target) => target != null && !target.IsDestroyed;
}
