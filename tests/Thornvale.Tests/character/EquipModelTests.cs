/*
 * Checks equipped-item models from two sides. The theory changes only the player's data, steps the
 * host, and watches the model appear, keep to its attach point during a walk and vanish again; the
 * step after each data change is what gives the scene its chance to react. The fact goes through
 * the item catalogue instead and checks that each equipment template carries what the theory
 * relies on.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The models of equipped items: shown at their attach points within a frame, following the body, gone when unequipped.</summary>
public class EquipModelTests
{
    /// <summary>
    /// Rotation is compared as an angle in degrees, so small rounding passes: up to 1e-4 units of
    /// distance and 0.1 degrees of turn.
    /// </summary>
    private static void AssertAt(Transform attach, Transform part, string what)
    {
        Assert.True(Vector3.Distance(attach.Position, part.Position) < 1e-4f, $"{what} at {part.Position}, its point at {attach.Position}");
        Assert.True(MathUtil.Angle(attach.Rotation, part.Rotation) < 0.1f, $"{what} turned {MathUtil.Angle(attach.Rotation, part.Rotation)} degrees off its point");
    }

    [Theory]
    [InlineData("axe", "Model/Hips/ArmR/HandSlotR", "")]
    [InlineData("bow", "Model/Hips/ArmR/HandSlotR", "")]
    [InlineData("straw_hat", "Model/Hips/HeadSlot", "")]
    [InlineData("leather_armor", "Model/Hips/BodySlot", "")]
    [InlineData("boots", "Model/Hips/LegL/FootSlotL", "BootL:Model/Hips/LegL/FootSlotL,BootR:Model/Hips/LegR/FootSlotR")]
    public void An_equipped_item_shows_at_its_point_within_a_frame_follows_the_walk_and_goes_when_unequipped(string id, string point, string parts)
    {
        using var world = CharacterWorld.Start(0.001f);
        var item = CharacterWorld.Item(id);
        int eslot = ItemData.GetEquipIndex(item.equip_slot);
        var player = world.Player.Object;
        var attach = player.Find(point)!.Transform;
        // Each entry reads "part:path", so the boots give two pairs, BootL and BootR, each with
        // its own foot slot. Without RemoveEmptyEntries the empty string would yield one entry
        // with no path, and p[1] would throw.
        var followed = parts.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split(':')).Select(p => (part: p[0], attach: player.Find(p[1])!.Transform)).ToList();

        world.Data.EquipItem(eslot, id, item.durability);
        world.Host.Step();
        var model = world.Scene.FindComponent<EquipItem>();
        Assert.NotNull(model);
        Assert.Equal(item.equipped_template!.Name, model.Object.Name);
        Assert.Same(world.Player, model.GetCharacter());
        Assert.Same(model, world.Player.character_equip!.GetEquippedItem(item.equip_slot));

        // Walking swings the limbs; the model keeps to its point frame by frame.
        world.Host.Input.Hold(Key.W);
        // Taken relative to the player, so the distance walked does not itself count as a swing.
        var start = attach.Position - player.Transform.Position;
        bool moved = false;
        for (int i = 0; i < 40; i++)
        {
            world.Host.Step();
            AssertAt(attach, model.Transform, id);
            foreach (var (part, at) in followed) AssertAt(at, model.Object.Find(part)!.Transform, part);
            // A swinging limb passes back near its start, so one frame beyond 0.02 is enough and
            // is remembered.
            moved |= Vector3.Distance(start, attach.Position - player.Transform.Position) > 0.02f;
        }
        world.Host.Input.Release(Key.W);
        // The head and body points hang from the hips rather than a limb, so they are excused from
        // swinging.
        Assert.True(moved || item.equip_slot is EquipSlot.Head or EquipSlot.Body, "the point never moved on the body");

        world.Data.UnequipItem(eslot);
        world.Host.Step();
        Assert.True(model.IsDestroyed);
        Assert.Null(world.Scene.FindComponent<EquipItem>());
    }

    [Fact]
    public void Every_equipment_item_that_ships_has_a_model_with_a_point_to_follow()
    {
        using var world = CharacterWorld.Start(0.001f);
        var equipment = ItemData.GetAll().Where(i => i.type == ItemType.Equipment).ToList();
        Assert.NotEmpty(equipment);
        foreach (var item in equipment)
        {
            Assert.True(item.equipped_template != null, $"{item.id} has no equipped model");
            var model = item.equipped_template!.Root.GetComponent<EquipItem>();
            Assert.True(model != null, $"{item.equipped_template.Name} has no EquipItem");
            // The template must refer back to the very same item instance, not just an equal one.
            Assert.Same(item, model!.data);
            Assert.True(world.Player.GetEquipAttach(item.equip_slot, item.equip_side) != null, $"no point for {item.id}");
            // A model with separate left or right parts needs a point for those sides too, besides
            // the item's own side.
            if (model.child_left != null) Assert.NotNull(world.Player.GetEquipAttach(item.equip_slot, EquipSide.Left));
            if (model.child_right != null) Assert.NotNull(world.Player.GetEquipAttach(item.equip_slot, EquipSide.Right));
        }
        Assert.NotNull(CharacterWorld.Item("arrow").projectile_template!.Root.GetComponent<Projectile>());
    }
}
