using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

// Crafting recipes and the build mode that places constructions and plants.
public partial class PlayerCharacter
{
    public static string MissingTip => PlayerTexts.Get("tip.missing_materials");
    public static string CraftFullTip => PlayerTexts.Get("tip.crafted_bag_full");

    /// <summary>No object of the station's group is near: "附近没有" and the group's title.</summary>
    public static string NotNearTip(GroupData group) => PlayerTexts.Format("tip.station_not_near", ContentTexts.Title(group));
    public const string CraftChannel = "craft";
    public const float BuildArriveRange = 1.5f;
    public const float BuildDuration = 1f;
    public const float CraftAhead = 0.4f;

    public Buildable? current_buildable;
    public bool build_pay_cost;
    public Action<Buildable>? build_callback;
    public Action<Buildable>? onBuild;

    // What an item build still needs at completion (its item in the bag); none for paid builds.
    private Func<bool>? build_requirement;

    // ---- recipes ----

    /// <summary>Every ingredient is in the bag, and the station is near or worn; each shortfall shows its tip.</summary>
    public bool CanCraft(CraftData item, bool skip_near)
    {
        var data = PlayerData.Get();
        if (item == null || data == null) return false;
        bool can = true;
        var cost = item.GetCraftCost();
        foreach (var (ingredient, count) in cost.craft_items)
        {
            if (data.CountItemType(ingredient.id) >= count) continue;
            ShowTip(MissingTip);
            can = false;
        }
        var near = cost.craft_near;
        if (!skip_near && near != null && !IsNearGroup(near) && GetEquippedItemInGroup(near) == null)
        {
            ShowTip(NotNearTip(near));
            can = false;
        }
        return can;
    }

    /// <summary>An object of the group, switched on and usable, lies within its own use range of the character.</summary>
    public bool IsNearGroup(GroupData group)
    {
        var pos = Transform.Position;
        foreach (var select in Selectable.GetAllActive())
            if (!select.IsDestroyed && select.IsActive() && select.HasGroup(group) && Vector3.Distance(select.GetPosition(), pos) < select.use_range)
                return true;
        return false;
    }

    /// <summary>Takes the ingredients; a filled container gives its empty one back for every unit taken.</summary>
    public void PayCraftingCost(CraftData item)
    {
        var data = PlayerData.Get();
        if (item == null || data == null) return;
        foreach (var (ingredient, count) in item.GetCraftCost().craft_items)
        {
            int held = data.CountItemType(ingredient.id);
            data.RemoveItem(ingredient.id, count);
            TheGame.ReportItemFlow(ingredient.id, data.CountItemType(ingredient.id) - held, ItemFlowCause.Paid);
            var container = ingredient.container_data;
            if (container == null) continue;
            TheGame.ReportItemFlow(container.id, count, ItemFlowCause.Returned);
            if (data.CanTakeItem(container.id, count)) data.AddItem(container.id, count, container.durability);
            else
            {
                // The vessel is not lost when the bag is full: it lies at the character's feet.
                ShowTip(Item.FullTip);
                DropAtFeet(container, count, container.durability);
            }
        }
    }

    /// <summary>Crafts whatever the definition is, then sounds its craft sound, also when the craft did not happen.</summary>
    public void CraftCraftable(CraftData data)
    {
        if (data == null) return;
        if (data.GetItem() is { } item) CraftItem(item, true);
        else if (data.GetConstruction() is { } construction) CraftConstructionBuildMode(construction, true, null);
        else if (data.GetPlant() is { } plant) CraftPlantBuildMode(plant, 0, true, null);
        PlayCraftSound(data.craft_sound);
    }

    /// <summary>The recipe's units go into the bag, or lie at the character's feet with the tip when they do not fit.</summary>
    public void CraftItem(ItemData item, bool pay_craft_cost)
    {
        var data = PlayerData.Get();
        if (item == null || data == null) return;
        if (pay_craft_cost && !CanCraft(item, false)) return;
        if (pay_craft_cost) PayCraftingCost(item);
        int quantity = Math.Max(1, item.craft_quantity);
        TheGame.ReportItemFlow(item.id, quantity, ItemFlowCause.Crafted);
        if (data.CanTakeItem(item.id, quantity))
        {
            data.AddItem(item.id, quantity, item.durability);
            return;
        }
        DropAtFeet(item, quantity, item.durability);
        ShowTip(CraftFullTip);
    }

    // ---- direct creation ----

    /// <summary>A finished construction 0.4 ahead of the character, paid for first when asked.</summary>
    public Construction? CraftConstruction(ConstructionData construct, bool pay_craft_cost)
    {
        if (construct == null) return null;
        if (pay_craft_cost && !CanCraft(construct, false)) return null;
        if (!HasTemplate(construct)) return null;
        if (pay_craft_cost) PayCraftingCost(construct);
        return Construction.Create(construct, AheadOfCharacter());
    }

    /// <summary>A plant at its first stage 0.4 ahead of the character, paid for first when asked.</summary>
    public Plant? CraftPlant(PlantData plant, bool pay_craft_cost)
    {
        if (plant == null) return null;
        if (pay_craft_cost && !CanCraft(plant, false)) return null;
        if (!HasTemplate(plant, 0)) return null;
        if (pay_craft_cost) PayCraftingCost(plant);
        return Plant.Create(plant, AheadOfCharacter(), 0);
    }

    private Vector3 AheadOfCharacter() => Transform.Position + Transform.Forward * CraftAhead;

    // Checked before anything is paid, so content without a model costs the player nothing.
    private static bool HasTemplate(ConstructionData construct)
    {
        if (construct.construction_template != null) return true;
        Log.Error($"Construction \"{construct.id}\" has no template and cannot be built.");
        return false;
    }

    private static bool HasTemplate(PlantData plant, int stage)
    {
        if (plant.GetStageTemplate(stage) != null) return true;
        Log.Error($"Plant \"{plant.id}\" has no template for stage {stage} and cannot be sown.");
        return false;
    }

    /// <summary>
    /// Places the construction an inventory item stands for, in front of the character, with the item's wear.
    /// Where that spot is blocked or under water, build mode starts for the item instead, so the player picks a spot.
    /// </summary>
    public void BuildItem(int slot, Vector3 pos)
    {
        var data = PlayerData.Get();
        var record = data?.GetItemSlot(slot);
        var item = ItemData.Get(record?.item_id);
        var construct = item?.construction_data;
        if (data == null || record == null || item == null || construct == null || !HasTemplate(construct)) return;
        var placed = Construction.CreateBuildMode(construct, AheadOfCharacter());
        var buildable = placed?.GetBuildable();
        if (placed == null || buildable == null) return;
        buildable.StartBuild();
        buildable.SetBuildPosition(placed.Transform.Position);
        if (!buildable.CheckIfCanBuild())
        {
            Scene?.DestroyImmediate(placed.Object);
            BuildModeFromItem(item, slot);
            return;
        }
        float durability = record.durability;
        buildable.FinishBuild();
        data.RemoveItemAt(slot, 1);
        TheGame.ReportItemFlow(item.id, -1, ItemFlowCause.Built);
        if (item.HasDurability() && data.GetConstructed(placed.GetUID()) is { } built) built.durability = durability;
        TheUI.Get()?.CancelSelection();
        PlayCraftSound(buildable.build_audio);
    }

    /// <summary>
    /// Build mode for the construction an inventory item stands for: nothing is paid up front; on completion one unit
    /// leaves the item's cell and the construction keeps the item's wear. It completes only while the item is still
    /// in the bag, so one item never builds twice.
    /// </summary>
    public void BuildModeFromItem(ItemData item, int slot)
    {
        var construct = item?.construction_data;
        if (construct == null) return;
        CraftConstructionBuildMode(construct, false, buildable =>
        {
            float durability = TakeOneOf(item!, slot);
            if (item!.HasDurability() && PlayerData.Get()?.GetConstructed(buildable.GetUID() ?? "") is { } built) built.durability = durability;
        });
        if (current_buildable != null) build_requirement = () => InBag(item!);
    }

    private static bool InBag(ItemData item) => PlayerData.Get() is { } data && data.HasItem(item.id, 1);

    /// <summary>
    /// Removes one unit from the cell a build started from, or from another cell when the item has moved since;
    /// returns the durability the unit had.
    /// </summary>
    private static float TakeOneOf(ItemData item, int slot)
    {
        var data = PlayerData.Get();
        if (data == null) return item.durability;
        int cell = data.IsItemIn(item.id, slot) ? slot : FindCell(data, item.id);
        if (cell < 0) return item.durability;
        float durability = data.GetItemSlot(cell)!.durability;
        data.RemoveItemAt(cell, 1);
        TheGame.ReportItemFlow(item.id, -1, ItemFlowCause.Built);
        return durability;
    }

    private static int FindCell(PlayerData data, string item_id)
    {
        foreach (var (cell, record) in data.inventory)
            if (record != null && record.item_id == item_id && record.quantity > 0) return cell;
        return -1;
    }

    // ---- build mode ----

    /// <summary>Starts a preview of the construction at the character's position, replacing any earlier one.</summary>
    public void CraftConstructionBuildMode(ConstructionData item, bool pay_craft_cost, Action<Buildable>? callback)
    {
        if (item == null) return;
        if (pay_craft_cost && !CanCraft(item, false)) return;
        if (!HasTemplate(item)) return;
        CancelBuilding();
        var preview = Construction.CreateBuildMode(item, Transform.Position);
        StartPreview(preview?.GetBuildable(), pay_craft_cost, callback);
    }

    /// <summary>Starts a preview of the plant at the stage at the character's position, replacing any earlier one.</summary>
    public void CraftPlantBuildMode(PlantData plant, int stage, bool pay_craft_cost, Action<Buildable>? callback)
    {
        if (plant == null) return;
        if (pay_craft_cost && !CanCraft(plant, false)) return;
        if (!HasTemplate(plant, stage)) return;
        CancelBuilding();
        var preview = Plant.CreateBuildMode(plant, Transform.Position, stage);
        StartPreview(preview?.GetBuildable(), pay_craft_cost, callback);
    }

    /// <summary>
    /// Sows the plant an inventory item holds through build mode: one unit leaves the item's cell when the plant is
    /// placed, and the placing waits while the item is not in the bag, so one seed never sows twice.
    /// </summary>
    public void PlantModeFromItem(ItemData item, int slot)
    {
        var plant = item?.plant_data;
        if (plant == null) return;
        CraftPlantBuildMode(plant, 0, false, _ => TakeOneOf(item!, slot));
        if (current_buildable != null) build_requirement = () => InBag(item!);
    }

    private void StartPreview(Buildable? buildable, bool pay_craft_cost, Action<Buildable>? callback)
    {
        if (buildable == null) return;
        buildable.StartBuild();
        current_buildable = buildable;
        build_pay_cost = pay_craft_cost;
        clicked_build = false;
        build_callback = callback;
        build_requirement = null;
    }

    /// <summary>The preview, or none; a preview destroyed from outside ends build mode as a cancel would.</summary>
    public Buildable? GetCurrentBuildable()
    {
        if (current_buildable is { IsDestroyed: true }) CancelBuilding();
        return current_buildable;
    }

    public bool IsBuildMode() => current_buildable != null && !current_buildable.IsDestroyed && current_buildable.IsBuilding();

    /// <summary>Drops the preview: nothing was recorded or paid.</summary>
    public void CancelBuilding()
    {
        if (current_buildable == null) return;
        if (!current_buildable.IsDestroyed) Scene?.Destroy(current_buildable.Object);
        build_callback = null;
        build_requirement = null;
        current_buildable = null;
        clicked_build = false;
    }

    /// <summary>A floor tap in build mode: moves the preview there; on a valid spot the character walks to it.</summary>
    public void TryBuildAt(Vector3 pos)
    {
        var buildable = GetCurrentBuildable();
        if (clicked_build || buildable == null) return;
        buildable.Transform.Position = pos;
        bool can = buildable.CheckIfCanBuild();
        if (!can && !TheGame.IsMobile()) return;
        // On a touch screen the preview shows where it would go, even where it cannot.
        buildable.SetBuildPosition(pos);
        if (!can) return;
        clicked_build = true;
        MoveTo(pos);
    }

    /// <summary>
    /// Finishes the preview at the point when the ingredients are still there and the spot is still free: pays,
    /// makes the object solid and recorded in the same frame, and keeps the character busy for a second.
    /// </summary>
    public void CompleteBuilding(Vector3 pos)
    {
        var buildable = GetCurrentBuildable();
        if (buildable == null) return;
        // A plant wins over a construction on the same object.
        CraftData? data = (CraftData?)buildable.GetComponent<Plant>()?.data ?? buildable.GetComponent<Construction>()?.data;
        if (data == null) return;
        if (build_pay_cost && !CanCraft(data, true)) return;
        if (build_requirement != null && !build_requirement())
        {
            ShowTip(MissingTip);
            return;
        }
        buildable.SetBuildPosition(pos);
        if (!buildable.CheckIfCanBuild()) return;
        FaceTorward(pos);
        if (build_pay_cost) PayCraftingCost(data);
        buildable.FinishBuild();

        var callback = build_callback;
        current_buildable = null;
        clicked_build = false;
        auto_move = false;
        build_callback = null;
        build_requirement = null;
        TheUI.Get()?.CancelSelection();
        PlayCraftSound(buildable.build_audio);
        onBuild?.Invoke(buildable);
        callback?.Invoke(buildable);
        StartRoutine(BuildRoutine());
    }

    private IEnumerator BuildRoutine()
    {
        is_action = true;
        yield return Wait.Seconds(BuildDuration);
        is_action = false;
    }

    // ---- helpers ----

    private static void ShowTip(string text) => TheUI.Get()?.ShowTextTip(text);

    private static void PlayCraftSound(AudioClip? clip)
    {
        if (clip != null) TheAudio.Get()?.PlaySFX(CraftChannel, clip, TheAudio.DefaultSfxVolume, true);
    }
}
