/*
 * Checks the small rules that the definitions compute from their own fields: slot indexes, craft
 * costs, durability, growth stages, merge actions and bonus types. The tests build definitions in
 * memory and call one query on each, so no content folder or running scene is involved. Only the
 * merge test needs a component on an object, because a Selectable has its current groups only
 * after creation.
 */
using Thornvale.Platform;

namespace Thornvale.Tests;

public class CatalogTests
{
    [Theory]
    [InlineData(EquipSlot.Hand, 0)]
    [InlineData(EquipSlot.Head, 1)]
    [InlineData(EquipSlot.Body, 2)]
    [InlineData(EquipSlot.Feet, 3)]
    [InlineData(EquipSlot.None, -1)]
    [InlineData(EquipSlot.Slot5, -1)]
    [InlineData(EquipSlot.Slot9, -1)]
    public void Equip_index_maps_only_the_four_worn_slots(EquipSlot slot, int index)
    {
        Assert.Equal(index, ItemData.GetEquipIndex(slot));
        // The way back is checked only for real indexes, since None, Slot5 and Slot9 all share -1
        // and cannot be told apart again.
        if (index >= 0) Assert.Equal(slot, ItemData.GetEquipType(index));
    }

    /// <summary>
    /// The worn slots fill indexes 0 to 3, so 4 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(10)]
    public void Equip_type_of_an_index_without_a_cell_is_none(int index) =>
        Assert.Equal(EquipSlot.None, ItemData.GetEquipType(index));

    [Fact]
    public void Craft_cost_counts_ingredients_in_order_of_first_occurrence()
    {
        var a = TestCatalog.Item("a");
        var b = TestCatalog.Item("b");
        var station = new GroupData { title = "station" };
        // b comes first and occurs three times in total, so the cost reads b 3, a 1, although a
        // stands between the b entries. The order matters to whoever lists the cost.
        var recipe = new ItemData { id = "r", craft_items = [b, a, b, b], craft_near = station };

        var cost = recipe.GetCraftCost();

        Assert.Equal([(b, 3), (a, 1)], cost.craft_items.Select(p => (p.Key, p.Value)));
        Assert.Same(station, cost.craft_near);
        // An item without a recipe still gives a cost object, with no ingredients and no station,
        // so callers need no null check on it.
        var free = new ItemData().GetCraftCost();
        Assert.Empty(free.craft_items);
        Assert.Null(free.craft_near);
    }

    /// <summary>
    /// Both conditions must hold: a value of 60 does not help when the type is None, and a typed
    /// item with 0.05 falls short of the limit. Exactly 0.1 passes.
    /// </summary>
    [Theory]
    [InlineData(DurabilityType.Spoilage, 0.05f, false)]
    [InlineData(DurabilityType.Spoilage, 0.1f, true)]
    [InlineData(DurabilityType.UsageCount, 60f, true)]
    [InlineData(DurabilityType.UsageTime, 0f, false)]
    [InlineData(DurabilityType.None, 60f, false)]
    public void Durability_needs_a_type_and_a_full_value_of_at_least_a_tenth(DurabilityType type, float full, bool expected)
    {
        Assert.Equal(expected, new ItemData { durability_type = type, durability = full }.HasDurability());
        Assert.Equal(expected, new ConstructionData { durability_type = type, durability = full }.HasDurability());
    }

    /// <summary>
    /// The percentage is current divided by full, times 100: 20 of 60 is 33.3 and gives 33. 15 of
    /// 10 would be 150 and stops at 100, and a negative value stops at 0.
    /// </summary>
    [Theory]
    [InlineData(8f, 1f, 12)]      // 12.5 goes down to the even 12
    [InlineData(8f, 3f, 38)]      // 37.5 goes up to the even 38
    [InlineData(60f, 20f, 33)]
    [InlineData(10f, 15f, 100)]
    [InlineData(10f, -3f, 0)]
    public void Durability_percent_is_clamped_and_rounds_halves_to_even(float full, float current, int percent) =>
        Assert.Equal(percent, new ItemData { durability_type = DurabilityType.UsageCount, durability = full }.GetDurabilityPercent(current));

    [Fact]
    public void Stage_template_falls_back_to_the_plant_template_outside_the_stages()
    {
        Template Make(string name) => new(name, new SceneObject(name));
        var plant = new PlantData { plant_template = Make("plant"), growth_stage_templates = [Make("s0"), Make("s1")] };

        // Two stages make 0 and 1 the valid indexes; -1 and 2 lie just outside on either side.
        Assert.Equal("s1", plant.GetStageTemplate(1)!.Name);
        Assert.Equal("plant", plant.GetStageTemplate(-1)!.Name);
        Assert.Equal("plant", plant.GetStageTemplate(2)!.Name);
    }

    [Fact]
    public void Merge_action_is_the_first_whose_target_the_other_thing_belongs_to()
    {
        var water = new GroupData { title = "water" };
        var fire = new GroupData { title = "fire" };
        var cook = new ActionCook { merge_target = fire };
        var fill = new ActionFill { merge_target = water };
        // The null entry, the action that has no matching target and the fill for an unrelated
        // group must all be passed over before cook is reached. cook stands before fill, so it
        // wins when both targets match, even though the other item lists water first.
        var item = new ItemData { id = "x", actions = [null, new ActionEat(), new ActionFill { merge_target = new GroupData() }, cook, fill] };

        // Groups are compared by identity: a lookalike group does not match.
        Assert.Same(cook, item.FindMergeAction(new ItemData { groups = [water, fire] }));
        Assert.Null(item.FindMergeAction(new ItemData { groups = [new GroupData { title = "fire" }] }));
        // The casts choose between the item and the Selectable overload, as a bare null would fit
        // both.
        Assert.Null(item.FindMergeAction((ItemData?)null));
        Assert.Null(item.FindMergeAction((Selectable?)null));

        var pond = new Selectable { groups = [water] };
        Assert.Null(item.FindMergeAction(pond)); // not created yet: no current groups
        new SceneObject("pond").AddComponent(pond);
        // The object is in no scene, so the creation step is called by hand; it gives the pond its
        // current groups.
        pond.OnCreated();
        Assert.Same(fill, item.FindMergeAction(pond));
        // fire joins after water, yet cook is found: the order of the item's actions decides, not
        // the order of the groups.
        pond.AddGroup(fire);
        Assert.Same(cook, item.FindMergeAction(pond));
        pond.RemoveGroup(fire);
        Assert.Same(fill, item.FindMergeAction(pond));
    }

    /// <summary>
    /// Attributes without a bonus of their own give None and do not throw.
    /// </summary>
    [Theory]
    [InlineData(AttributeType.Health, BonusType.HealthUp)]
    [InlineData(AttributeType.Hunger, BonusType.HungerUp)]
    [InlineData(AttributeType.Thirst, BonusType.ThirstUp)]
    [InlineData(AttributeType.Happiness, BonusType.HappyUp)]
    [InlineData(AttributeType.XP, BonusType.None)]
    [InlineData(AttributeType.Attribute6, BonusType.None)]
    [InlineData(AttributeType.None, BonusType.None)]
    public void Attribute_bonus_type(AttributeType attribute, BonusType bonus) =>
        Assert.Equal(bonus, BonusEffectData.GetAttributeBonusType(attribute));
}
