using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A crop, bush or sapling grown from a plant definition. It passes through its growth stages by the game hour,
/// twice as fast while watered, may bear one fruit at a time, and may die on harvest or regrow after death. Every
/// sown, grown or cut plant stands in the record's sowed-plant table with its stage, and a stage change replaces
/// the object by one spawned from that record, so a field looks the same after a reload.
/// </summary>
public class Plant : Component
{
    public const string SoundChannel = "plant";
    public const string FruitSuffix = "_fruit";

    // Growth stops at or below this many game hours per stage.
    private const float NoGrowth = 0.001f;
    private const float WaterEnds = 0.01f;

    public PlantData? data;
    public int growth_stage;
    public float grow_time = 8f;
    public float water_grow_boost = 1f;
    public float water_duration = 4f;
    public bool regrow_on_death;
    public ItemData? fruit;
    public float fruit_grow_time;
    public SceneObject? fruit_model;
    public bool death_on_harvest;
    public Template? gather_fx;
    public AudioClip? gather_audio;
    public bool was_built;

    public Selectable? selectable;
    public Buildable? buildable;
    public Destructible? destruct;
    public UniqueID? unique_id;
    public int nb_stages = 1;
    public float fruit_progress;
    public float growth_progress;
    public bool has_fruit;
    public float boost_mult = 1f;
    public float boost_timer;

    private static readonly List<Plant> plant_list = new();

    // The fruit model's shown state, switched only on a change.
    private bool fruit_shown;

    protected internal override void OnCreated()
    {
        plant_list.Add(this);
        selectable = GetComponent<Selectable>();
        buildable = GetComponent<Buildable>();
        destruct = GetComponent<Destructible>();
        unique_id = GetComponent<UniqueID>();
        if (selectable != null) selectable.onDestroy += OnDeath;
        if (buildable != null) buildable.onBuild += OnFinishBuild;
        CountStages();
    }

    protected internal override void OnStart()
    {
        // Plants with hit points are removed by them; one without is removed here.
        string uid = GetUID();
        if (destruct == null && !was_built && uid.Length > 0 && PlayerData.Get() is { } removed && removed.IsObjectRemoved(uid))
        {
            Scene!.DestroyImmediate(Object);
            return;
        }
        fruit_model?.SetActive(false);
        fruit_shown = false;
        var record = PlayerData.Get();
        string key = GetFruitUID();
        if (record != null && record.HasUniqueID(key)) has_fruit = record.GetUniqueID(key) > 0;
    }

    protected internal override void OnDestroyed()
    {
        plant_list.Remove(this);
        if (selectable != null) selectable.onDestroy -= OnDeath;
        if (buildable != null) buildable.onBuild -= OnFinishBuild;
    }

    private void CountStages() => nb_stages = Math.Max(1, data?.growth_stage_templates.Length ?? 0);

    protected internal override void OnUpdate()
    {
        var game = TheGame.Get();
        // A preview is not planted yet, and a dying plant grows no more.
        if (game == null || game.paused || buildable is { building_mode: true } || destruct is { dead: true }) return;
        float hours = game.GetGameTimeSpeedPerSec() * Time.DeltaTime;

        if (growth_stage + 1 < nb_stages && grow_time > NoGrowth)
        {
            growth_progress += hours * boost_mult;
            if (growth_progress > grow_time)
            {
                growth_progress = 0f;
                GrowPlant(growth_stage + 1);
                return; // this object is being replaced
            }
        }

        if (!has_fruit && fruit != null)
        {
            fruit_progress += hours * boost_mult;
            if (fruit_progress > fruit_grow_time)
            {
                fruit_progress = 0f;
                has_fruit = true;
                PlayerData.Get()?.SetUniqueID(GetFruitUID(), 1);
            }
        }

        if (boost_timer > 0f)
        {
            // Watering lasts game hours of its own, not boosted ones.
            boost_timer -= hours;
            if (boost_timer <= WaterEnds)
            {
                boost_timer = 0f;
                boost_mult = 1f;
            }
        }

        if (fruit_model != null && fruit_shown != has_fruit)
        {
            fruit_shown = has_fruit;
            fruit_model.SetActive(has_fruit);
        }
    }

    // ---- making plants ----

    /// <summary>A copy of the stage's template at the point with the template's rotation, not yet finished.</summary>
    public static Plant? CreateBuildMode(PlantData data, Vector3 pos, int stage)
    {
        var scene = TheGame.Get()?.Scene;
        var template = data?.GetStageTemplate(stage);
        if (scene == null || template == null)
        {
            if (data != null && template == null) Log.Error($"Plant \"{data.id}\" has no template for stage {stage} and cannot be placed.");
            return null;
        }
        var obj = scene.Spawn(template, pos, template.Root.Transform.LocalRotation);
        return Adopt(obj, data!, stage);
    }

    /// <summary>Made and finished at once, so it is recorded on the spot.</summary>
    public static Plant? Create(PlantData data, Vector3 pos, int stage)
    {
        var plant = CreateBuildMode(data, pos, stage);
        plant?.buildable?.FinishBuild();
        return plant;
    }

    public static Plant? Create(PlantData data, Vector3 pos, Quaternion rot, int stage)
    {
        var plant = CreateBuildMode(data, pos, stage);
        if (plant == null) return null;
        plant.Transform.Rotation = rot;
        plant.buildable?.FinishBuild();
        return plant;
    }

    /// <summary>
    /// Brings back a sowed plant from its record under the parent (or at the top of the game's scene). A record
    /// whose plant the catalog no longer has, or whose place is no number, brings nothing back and is kept, so a
    /// later content fix brings the plant back.
    /// </summary>
    public static Plant? Spawn(string uid, SceneObject? parent)
    {
        var scene = parent?.Scene ?? TheGame.Get()?.Scene;
        return scene == null ? null : Spawn(uid, scene, parent);
    }

    private static Plant? Spawn(string uid, Scene scene, SceneObject? parent)
    {
        var record = PlayerData.Get()?.GetSowedPlant(uid);
        if (record == null) return null;
        var data = PlantData.Get(record.plant_id);
        var template = data?.GetStageTemplate(record.growth_stage);
        if (data == null || template == null)
        {
            Log.Error($"Sowed plant \"{uid}\" names \"{record.plant_id}\", which has no definition or template; it is kept in the record but not placed.");
            return null;
        }
        Vector3 pos = record.pos;
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z))
        {
            Log.Error($"Sowed plant \"{uid}\" ({record.plant_id}) has no valid position {record.pos}; it is kept in the record but not placed.");
            return null;
        }
        int last = Math.Max(1, data.growth_stage_templates.Length) - 1;
        if (record.growth_stage < 0 || record.growth_stage > last)
        {
            // A stage the plant does not have would never grow or grow past; the nearest real one stands in.
            int stage = Math.Clamp(record.growth_stage, 0, last);
            Log.Error($"Sowed plant \"{uid}\" ({record.plant_id}) is at stage {record.growth_stage}, which it does not have; it grows on from stage {stage}.");
            record.growth_stage = stage;
            template = data.GetStageTemplate(stage) ?? template;
        }
        var obj = scene.Spawn(template, pos, UsableRotation(record.rot), parent);
        var plant = Adopt(obj, data, record.growth_stage);
        plant.unique_id?.SetUID(uid);
        return plant;
    }

    // A damaged rotation stands the plant upright rather than leaving it out.
    private static Quaternion UsableRotation(Quaternion rot)
    {
        float length = rot.Length();
        return float.IsFinite(length) && length > 1e-4f ? Quaternion.Normalize(rot) : Quaternion.Identity;
    }

    private static Plant Adopt(SceneObject obj, PlantData data, int stage)
    {
        var plant = obj.GetComponent<Plant>() ?? obj.AddComponent<Plant>();
        // A template without a buildable or an id still works: the missing parts are added and wired here.
        if (plant.buildable == null)
        {
            plant.buildable = obj.GetComponent<Buildable>() ?? obj.AddComponent<Buildable>();
            plant.buildable.onBuild += plant.OnFinishBuild;
        }
        plant.unique_id ??= obj.GetComponent<UniqueID>() ?? obj.AddComponent<UniqueID>();
        plant.data = data;
        plant.CountStages();
        plant.growth_stage = stage;
        plant.was_built = true;
        if (plant.destruct != null) plant.destruct.was_built = true;
        return plant;
    }

    public void OnFinishBuild()
    {
        var record = PlayerData.Get();
        if (record == null || data == null) return;
        var sowed = record.AddPlant(data.id, SceneNav.GetCurrentScene(), Transform.Position, Transform.Rotation, growth_stage);
        unique_id?.SetUID(sowed.uid);
    }

    // ---- growth ----

    public void GrowPlant()
    {
        if (growth_stage + 1 < nb_stages) GrowPlant(growth_stage + 1);
    }

    /// <summary>Replaces this plant by a new object of the stage, spawned from its record.</summary>
    public void GrowPlant(int grow_stage)
    {
        var record = PlayerData.Get();
        if (record == null || data == null || Scene == null || growth_stage < 0 || growth_stage >= nb_stages) return;
        string uid = GetUID();
        var sowed = record.GetSowedPlant(uid);
        if (sowed != null) record.GrowPlant(uid, grow_stage);
        else
        {
            // A scene-placed plant leaves the scene for good and lives on in the record.
            if (!was_built) record.RemoveObject(uid);
            sowed = record.AddPlant(data.id, SceneNav.GetCurrentScene(), Transform.Position, Transform.Rotation, grow_stage);
            // Its ripe fruit goes with it to the new id.
            if (has_fruit) record.SetUniqueID(sowed.uid + FruitSuffix, 1);
        }
        Spawn(sowed.uid, Scene, null);
        // Replaced, not dead: the selectable's destroy event stays silent, so no fruit drops and nothing regrows.
        Scene.Destroy(Object);
    }

    public void AddWater(PlayerCharacter character)
    {
        boost_timer = water_duration;
        boost_mult = 1f + water_grow_boost;
    }

    // ---- fruit ----

    public void Harvest(PlayerCharacter character)
    {
        var record = PlayerData.Get();
        if (record == null || character == null) return;
        if (fruit != null && has_fruit && record.CanTakeItem(fruit.id, 1))
        {
            var from = fruit_model != null ? fruit_model.Transform.Position : Transform.Position;
            character.GainItem(fruit, 1, from);
            RemoveFruit();
            if (death_on_harvest && destruct != null) destruct.Kill();
            if (gather_audio != null) TheAudio.Get()?.PlaySFX(SoundChannel, gather_audio, TheAudio.DefaultSfxVolume, true);
            if (gather_fx != null) Scene?.Spawn(gather_fx, Transform.Position, Quaternion.Identity);
        }
        // Also right after a harvest that took the last room.
        if (fruit != null && !record.CanTakeItem(fruit.id, 1)) TheUI.Get()?.ShowTextTip(Item.FullTip);
    }

    public void RemoveFruit()
    {
        has_fruit = false;
        PlayerData.Get()?.SetUniqueID(GetFruitUID(), 0);
    }

    public void Kill()
    {
        if (destruct != null) destruct.Kill();
        else selectable?.Destroy(0f);
    }

    /// <summary>The plant is dying: its record goes, a ripe fruit drops, and it may come back as a seedling.</summary>
    public void OnDeath()
    {
        PlayerData.Get()?.RemovePlant(GetUID());
        if (has_fruit && fruit != null && Item.Create(fruit, Transform.Position, 1, fruit.durability) != null)
            TheGame.ReportItemFlow(fruit.id, 1, ItemFlowCause.Loot);
        has_fruit = false;
        if (regrow_on_death && data != null) Create(data, Transform.Position, Transform.Rotation, 0);
    }

    // ---- queries ----

    public bool HasFruit() => has_fruit;

    public bool HasWater() => boost_timer > 0f;

    public bool IsFullyGrown() => growth_stage + 1 >= nb_stages;

    public string GetFruitUID()
    {
        string uid = GetUID();
        return uid.Length > 0 ? uid + FruitSuffix : "";
    }

    public string GetUID() => unique_id != null && !unique_id.IsDestroyed ? unique_id.unique_id : "";

    public Selectable? GetSelectable() => selectable;

    public Destructible? GetDestructible() => destruct;

    public Buildable? GetBuildable() => buildable;

    public static Plant? GetNearest(Vector3 pos, float range)
    {
        Plant? best = null;
        float best_dist = range;
        foreach (var plant in plant_list)
        {
            if (plant.buildable is { building_mode: true } || plant.destruct is { dead: true }) continue;
            float dist = Vector3.Distance(pos, plant.Transform.Position);
            if (dist < best_dist)
            {
                best = plant;
                best_dist = dist;
            }
        }
        return best;
    }

    public static Plant? GetByUID(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        foreach (var plant in plant_list)
            if (plant.GetUID() == uid) return plant;
        return null;
    }

    public static List<Plant> GetAll() => plant_list;
}
