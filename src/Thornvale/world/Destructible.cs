using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Hit points of a world object: it takes hits through its armour, shakes, and when the points run out it drops
/// its loot around itself, is remembered as gone, plays its effect and sound, tells the player what came of it and
/// disappears after its delay.
/// </summary>
public class Destructible : Component
{
    public const string SoundChannel = "destruct";
    public static string LootTip => PlayerTexts.Get("tip.loot");
    public static string NothingTip => PlayerTexts.Get("tip.no_loot");

    public int hp = 100;
    public int armor;
    public bool attack_by_default = true;
    public bool attack_melee_only = true;
    public GroupData? required_item;
    public float hit_range = 1f;
    public CraftData[] loots = [];
    public RandomLoot[] loots_random = [];
    public bool shake_on_hit = true;
    public float destroy_delay;
    public SceneObject? attack_center;
    public Template? death_fx;
    public AudioClip? hit_sound;
    public AudioClip? death_sound;

    public Action? onDamaged;
    public Action? onDeath;

    public bool was_built;
    public bool dead;
    public Selectable? select;
    public List<Collider> colliders = new();
    public UniqueID? unique_id;
    public Vector3 shake_center;
    public Vector3 shake_vector;
    public bool is_shaking;
    public float shake_timer;
    public float shake_intensity = 1f;

    protected internal override void OnCreated()
    {
        shake_center = Transform.Position;
        unique_id = GetComponent<UniqueID>();
        select = GetComponent<Selectable>();
        colliders = GetComponentsInChildren<Collider>(includeInactive: true);
    }

    protected internal override void OnStart()
    {
        // Felled, mined or killed scene objects stay gone once the game was saved after.
        string? uid = GetUID();
        if (!string.IsNullOrEmpty(uid) && PlayerData.Get() is { } data && data.IsObjectRemoved(uid))
            Scene!.DestroyImmediate(Object);
    }

    protected internal override void OnUpdate()
    {
        if (is_shaking) UpdateShake(Time.DeltaTime);
    }

    // ---- damage and death ----

    public void TakeDamage(int damage)
    {
        if (dead) return;
        hp -= Math.Max(damage - armor, 1);
        onDamaged?.Invoke();
        if (shake_on_hit) ShakeFX(1f, 0.2f);
        if (hp < 1) Kill();
        // After the kill, so a killing hit sounds the death first.
        PlaySound(hit_sound);
    }

    public void Kill()
    {
        if (dead) return;
        dead = true;
        foreach (var collider in colliders)
            if (collider != null && !collider.IsDestroyed) collider.Enabled = false;

        bool gained = false;
        foreach (var loot in loots)
        {
            SpawnLoot(loot);
            gained = true;
        }
        foreach (var loot in loots_random)
        {
            if (loot == null) continue;
            if (GameRandom.NextDouble() < loot.probability)
            {
                SpawnLoot(loot.item);
                gained = true;
            }
        }

        if (!was_built) PlayerData.Get()?.RemoveObject(GetUID() ?? "");
        onDeath?.Invoke();
        if (death_fx != null) Scene?.Spawn(death_fx, Transform.Position, Quaternion.Identity);
        PlaySound(death_sound);
        TheUI.Get()?.ShowTextTip(gained ? LootTip : NothingTip);
        if (select != null) select.Destroy(destroy_delay);
        else Scene?.Destroy(Object, destroy_delay);
    }

    public void KillIn(float delay) => StartRoutine(KillAfter(delay));

    private IEnumerator KillAfter(float delay)
    {
        yield return Wait.Seconds(delay);
        Kill();
    }

    /// <summary>Drops one of the definition at a random point half a unit to a unit away, on the ground there.</summary>
    public void SpawnLoot(CraftData? item)
    {
        if (item == null) return;
        float radius = GameRandom.Range(0.5f, 1f);
        float angle = GameRandom.Range(0f, MathF.Tau);
        var pos = Transform.Position + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
        pos = OnGround(pos);
        if (item is ItemData data && Item.Create(data, pos, 1, data.durability) != null) TheGame.ReportItemFlow(data.id, 1, ItemFlowCause.Loot);
        else if (item is ConstructionData construct) Construction.Create(construct, pos);
        else if (item is PlantData plant) Plant.Create(plant, pos, 0);
    }

    /// <summary>
    /// The drop point put down on the floor beneath or just above it, so loot on a slope neither floats nor sinks;
    /// without floor there it stays at the height of the object's origin.
    /// </summary>
    private Vector3 OnGround(Vector3 pos)
    {
        const float Reach = 2f;
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return pos;
        var from = pos + Vector3.UnitY * Reach;
        return physics.Raycast(from, -Vector3.UnitY, out var hit, Reach * 2f, 1 << Layers.Floor, QueryTriggers.Ignore) ? hit.Point : pos;
    }

    // ---- shake ----

    public void ShakeFX(float intensity, float duration)
    {
        is_shaking = true;
        shake_center = Transform.Position;
        shake_timer = duration;
        shake_intensity = intensity;
    }

    private void UpdateShake(float dt)
    {
        shake_timer -= dt;
        if (shake_timer > 0f)
        {
            shake_vector = new Vector3(MathF.Cos(shake_timer * MathF.PI * 16f) * 0.02f, 0f, MathF.Sin(shake_timer * MathF.PI * 8f) * 0.01f);
            Transform.Position += shake_vector * shake_intensity;
        }
        else if (shake_timer > -0.5f)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, shake_center, dt * 4f);
        }
        else
        {
            is_shaking = false;
        }
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip != null) TheAudio.Get()?.PlaySFX(SoundChannel, clip, TheAudio.DefaultSfxVolume, true);
    }

    // ---- queries ----

    public string? GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : null;

    public bool IsDead() => dead;

    public bool IsAttackTarget() => attack_by_default;

    public bool CanAttackRanged() => !attack_melee_only;

    public Selectable? GetSelectable() => select;

    public Vector3 GetCenter() => attack_center != null ? attack_center.Transform.Position : Transform.Position + Vector3.UnitY * 0.1f;

    public static Destructible? GetNearestAutoAttack(Vector3 pos, float range) => Nearest(pos, range, autoAttackOnly: true);

    public static Destructible? GetNearestDestructible(Vector3 pos, float range) => Nearest(pos, range, autoAttackOnly: false);

    // Ties keep the earlier selectable; dead ones still count until they are gone.
    private static Destructible? Nearest(Vector3 pos, float range, bool autoAttackOnly)
    {
        Destructible? best = null;
        float best_dist = range;
        foreach (var select in Selectable.GetAllActive())
        {
            var destruct = select.GetDestructible();
            if (destruct == null || destruct.IsDestroyed || !select.IsActive() || (autoAttackOnly && !destruct.attack_by_default)) continue;
            float dist = Vector3.Distance(pos, destruct.Transform.Position);
            if (dist < best_dist)
            {
                best = destruct;
                best_dist = dist;
            }
        }
        return best;
    }
}
