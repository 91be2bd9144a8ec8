using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>Attacks, projectiles, damage through armour and bonuses, and the wear of what the character wears.</summary>
public class CombatTests
{
    private const float Slow = 0.001f; // game hours per real second: no survival drift during a fight

    private static void Equip(PlayerData data, string id) => data.EquipItem(EquipIndex(id), id, CharacterWorld.Item(id).durability);

    private static int EquipIndex(string id) => ItemData.GetEquipIndex(CharacterWorld.Item(id).equip_slot);

    private static float Durability(PlayerData data, string id) => data.GetEquippedItemSlot(EquipIndex(id))!.durability;

    // The store the world was started with, so its groups are the very ones the items carry.
    private static Template Shipped(string name) => ((FileContentStore)ContentStore.Current).FindTemplate(name)!;

    /// <summary>A plain box with hit points, standing on the ground.</summary>
    private static Destructible Dummy(Scene scene, string name, Vector3 pos, bool ranged, Vector3? size = null)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = pos;
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0), Size = size ?? new Vector3(0.6f, 2f, 0.6f) });
        obj.AddComponent(new Selectable { use_range = 1.5f });
        return obj.AddComponent(new Destructible { attack_melee_only = !ranged, attack_center = AttackCenter(obj) });
    }

    private static SceneObject AttackCenter(SceneObject target)
    {
        var center = new SceneObject("Center");
        center.SetParent(target, keepWorldPose: false);
        center.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        return center;
    }

    /// <summary>Attacks the target once, to the end of the wind-out, and gives the hit points it lost.</summary>
    private static int AttackOnce(CharacterWorld world, Destructible target)
    {
        int hp = target.hp, attacks = 0;
        world.Player.onAttack += (_, _) => attacks++;
        world.Player.Attack(target);
        Assert.Same(target, world.Player.auto_move_attack);
        world.Host.WaitUntil(() => attacks == 1 && !world.Player.is_action, 400, "one attack to end");
        return hp - target.hp;
    }

    // incoming 0: the character attacks the target and the row gives the hit points the target lost in one attack;
    // otherwise the character takes a hit of that size and the row gives the health it lost.
    [Theory]
    [InlineData("", "", "dummy", BonusType.None, 0f, 0, 5)] // bare hands
    [InlineData("axe", "", "Tree", BonusType.None, 0f, 0, 8)] // the tree needs the axe
    [InlineData("spear", "", "dummy", BonusType.None, 0f, 0, 14)]
    [InlineData("club", "", "dummy", BonusType.None, 0f, 0, 18)] // two strikes of 9 in one attack
    [InlineData("bow", "", "dummy", BonusType.None, 0f, 0, 5)] // no arrows: bare hands
    [InlineData("knife", "", "dummy", BonusType.AttackBoost, 0.5f, 0, 7)] // 5 + rounded 2.5
    [InlineData("", "leather_armor,boots,straw_hat", "", BonusType.None, 0f, 3, 1)] // armour 5: at least 1 gets through
    [InlineData("", "leather_armor,boots,straw_hat", "", BonusType.None, 0f, 12, 7)]
    [InlineData("", "leather_armor", "", BonusType.ArmorBoost, 0.5f, 10, 5)] // armour 3 + rounded 1.5
    [InlineData("", "", "", BonusType.Invulnerable, 0.5f, 3, 1)] // 3 - rounded 1.5
    [InlineData("", "", "", BonusType.Invulnerable, 0.6f, 12, 0)] // above a half nothing gets through
    public void Damage_dealt_and_taken_goes_through_weapons_armour_and_bonuses(
        string hand, string worn, string target, BonusType bonus, float bonus_value, int incoming, int expected)
    {
        Destructible? victim = null;
        using var world = CharacterWorld.Start(Slow, scene =>
        {
            var pos = new Vector3(0, 0, 1.6f);
            victim = target == "Tree"
                ? scene.Spawn(Shipped("Tree"), pos, Quaternion.Identity).GetComponent<Destructible>()
                : target == "dummy" ? Dummy(scene, "Dummy", pos, ranged: false) : null;
        });
        if (hand != "") Equip(world.Data, hand);
        foreach (var id in worn.Split(',', StringSplitOptions.RemoveEmptyEntries)) Equip(world.Data, id);
        if (bonus != BonusType.None) world.Data.AddTimedBonus(bonus, bonus_value, 100f);

        if (incoming == 0)
        {
            Assert.Equal(expected, AttackOnce(world, victim!));
            return;
        }
        float health = world.Data.GetAttributeValue(AttributeType.Health);
        int hurt = 0;
        world.Player.onDamaged += () => hurt++;
        world.Player.TakeDamage(incoming);
        Assert.Equal(expected, health - world.Data.GetAttributeValue(AttributeType.Health), 3);
        Assert.Equal(expected > 0 ? 1 : 0, hurt);
        Assert.Equal(expected > 0 ? 0.5f : 0f, world.Scene.FindComponent<TheCamera>()!.shake_timer);
    }

    [Fact]
    public void An_arrow_flies_from_the_hand_past_a_melee_only_object_and_hits_the_target()
    {
        Destructible target = null!, post = null!;
        using var world = CharacterWorld.Start(Slow, scene =>
        {
            target = Dummy(scene, "Target", new Vector3(0, 0, 8), ranged: true);
            // In the line of fire, but arrows do not hurt it.
            post = Dummy(scene, "Post", new Vector3(0.2f, 0, 4), ranged: false, size: new Vector3(1.5f, 3f, 0.3f));
        });
        Equip(world.Data, "bow");
        world.Data.AddItem("arrow", 3, 0f);
        var hand = world.Player.Object.Find("Model/Hips/ArmR/HandSlotR")!.Transform;

        world.Player.Attack(target);
        Assert.True(world.Player.CanWeaponAttackRanged(target));
        world.Host.WaitUntil(() => world.Scene.FindComponent<Projectile>() != null, 200, "the arrow to be shot");
        var arrow = world.Scene.FindComponent<Projectile>()!;
        Assert.True(Vector3.Distance(hand.Position, arrow.Transform.Position) < 0.01f, $"shot from {arrow.Transform.Position}, hand at {hand.Position}");
        Assert.Equal(2, world.Data.CountItemType("arrow"));
        Assert.Equal(100, target.hp); // still in flight

        int frames = 0;
        world.Host.WaitUntil(() => { frames++; return target.hp < 100; }, 100, "the arrow to hit");
        Assert.Equal(90, target.hp); // the bow's damage
        Assert.Equal(100, post.hp);
        // About 7.5 units at the arrow's speed of 25.
        Assert.InRange(frames * world.Host.FrameTime, 0.2f, 0.45f);
        world.Host.Step();
        Assert.True(arrow.IsDestroyed);
        Assert.Null(world.Scene.FindComponent<Projectile>());
    }

    [Fact]
    public void A_weapon_wears_once_per_attack_and_breaks_when_its_uses_run_out()
    {
        Destructible dummy = null!;
        using var world = CharacterWorld.Start(Slow, scene => dummy = Dummy(scene, "Dummy", new Vector3(0, 0, 1.6f), ranged: false));
        Equip(world.Data, "club");
        Equip(world.Data, "leather_armor");
        world.Host.Step();
        Assert.NotNull(world.Scene.Find("Equip_club"));

        Assert.Equal(18, AttackOnce(world, dummy));
        Assert.Equal(24f, Durability(world.Data, "club")); // two strikes, one use
        Assert.Equal(60f, Durability(world.Data, "leather_armor")); // attacking does not wear armour

        world.Data.GetEquippedItemSlot(0)!.durability = 1f;
        world.Player.StopAction();
        Assert.Equal(18, AttackOnce(world, dummy));
        world.Player.StopAction();
        world.Host.Step();
        Assert.Null(world.Data.GetEquippedItemSlot(0)); // broken: the durability pass took it
        Assert.Null(world.Scene.Find("Equip_club"));
        Assert.Equal(5, AttackOnce(world, dummy)); // bare hands now
    }

    [Fact]
    public void Worn_armour_loses_one_per_damaging_hit_and_weapons_none()
    {
        using var world = CharacterWorld.Start(Slow);
        foreach (var id in new[] { "axe", "leather_armor", "boots", "straw_hat" }) Equip(world.Data, id);

        world.Player.TakeDamage(10);
        world.Player.TakeDamage(2); // less than the armour, still one point through
        Assert.Equal(58f, Durability(world.Data, "leather_armor"));
        Assert.Equal(58f, Durability(world.Data, "boots"));
        Assert.Equal(38f, Durability(world.Data, "straw_hat"));
        Assert.Equal(60f, Durability(world.Data, "axe"));

        world.Data.AddTimedBonus(BonusType.Invulnerable, 0.6f, 10f);
        world.Player.TakeDamage(10); // blocked: no wear
        Assert.Equal(58f, Durability(world.Data, "leather_armor"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_tree_is_attacked_by_a_tap_or_the_attack_key_only_with_an_axe_worn(bool axe, bool key)
    {
        Destructible tree = null!;
        using var world = CharacterWorld.Start(Slow, scene =>
            tree = scene.Spawn(Shipped("Tree"), new Vector3(0.5f, 0, 2.5f), Quaternion.Identity).GetComponent<Destructible>()!);
        if (axe) Equip(world.Data, "axe");
        Assert.Equal(axe, world.Player.CanAttack(tree));

        if (key) world.Host.Press(Key.LeftShift);
        else world.Host.Tap(world.ScreenOf(tree.Transform.Position + Vector3.UnitY * 1.2f));

        Assert.Equal(axe ? tree : null, world.Player.auto_move_attack);
        if (!key) Assert.Equal(axe ? null : tree.GetSelectable(), world.Player.auto_move_select);
        world.Host.Step(150);
        Assert.Equal(axe ? 40 - 8 * 2 : 40, tree.hp); // two attacks in three seconds
        // A tap without the tool ends in a use, with the tool's icon as a tip.
        Assert.Equal(!axe && !key, world.UI.imageTip!.IsVisible());
    }
}
