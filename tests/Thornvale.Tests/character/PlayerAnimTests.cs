/*
 * Checks how the character's animator and body answer to the player's state, in a CharacterWorld
 * that each test starts and disposes for itself. A test changes the player by a held key, a method
 * call, a field or a raised event, then steps the host so that the animator can catch up. It reads
 * the current state by name and the body through Part and Pose, whose points are relative to the
 * character. Apart turns two poses into one distance, so movement and stillness become plain
 * thresholds. The last test bypasses the host and calls the animation update itself to count
 * allocated bytes.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The shipped character's animation mapping on its own figure: the booleans per state, the clip each event plays,
/// the weapon's own attack clip, the fall to the ground, and the equipped models on the moving hand.
/// </summary>
public class PlayerAnimTests
{
    private const float Slow = 0.001f; // game hours per real second: no survival drift meanwhile

    /// <summary>
    /// A missing Model child or Animator ends the test with a null reference here, since the
    /// lookups are not checked.
    /// </summary>
    private static Animator AnimatorOf(CharacterWorld world) => world.Player.Object.Find("Model")!.GetComponent<Animator>()!;

    /// <summary>
    /// Paths start below the hips, so "ArmR/Hand" is looked up as "Model/Hips/ArmR/Hand".
    /// </summary>
    private static Transform Part(CharacterWorld world, string path) => world.Player.Object.Find("Model/Hips/" + path)!.Transform;

    /// <summary>A post with hit points right in front of the character, which needs no tool.</summary>
    private static Destructible Post(Scene scene, bool ranged = false)
    {
        // A melee post stands 1 ahead, inside its use range of 1.5. The ranged one stands 6 ahead,
        // far outside it, and has attack_melee_only off, so that a bow can hit it from where the
        // character stands.
        var obj = scene.CreateObject("Post");
        obj.Transform.Position = new Vector3(0, 0, ranged ? 6f : 1f);
        obj.AddComponent(new BoxCollider { Center = new Vector3(0, 1, 0), Size = new Vector3(0.4f, 2f, 0.4f) });
        obj.AddComponent(new Selectable { use_range = 1.5f });
        return obj.AddComponent(new Destructible { hp = 1000, attack_melee_only = !ranged });
    }

    /// <summary>
    /// The order matters only in that Apart pairs points by index, so both poses must come from
    /// this same list.
    /// </summary>
    private static readonly string[] PosePoints = ["ArmR/Hand", "ArmL/Hand", "Head", "Torso", "LegL/Boot"];

    /// <summary>The points of the body, relative to the character and its facing.</summary>
    private static Vector3[] Pose(CharacterWorld world)
    {
        var root = world.Player.Transform;
        // Going through the root's inverse transform removes the character's own position and
        // turn. Walking or facing a target therefore does not count as movement of the body.
        return PosePoints.Select(p => root.InverseTransformPoint(Part(world, p).Position)).ToArray();
    }

    /// <summary>
    /// Takes the largest distance rather than the mean, so one swinging arm is enough to count as
    /// movement, and one limb out of place is enough to fail a stillness check.
    /// </summary>
    private static float Apart(Vector3[] a, Vector3[] b) => a.Zip(b, Vector3.Distance).Max();

    /// <summary>
    /// Counts the live tips beside sys_tips, leaving out sys_tips itself and those hidden or
    /// already destroyed. Earlier tips may still be showing, so the caller compares the counts
    /// before and after an action.
    /// </summary>
    private static int SysTips(CharacterWorld world) =>
        world.UI.sys_tips!.Parent!.ChildList.Count(c => c != world.UI.sys_tips && c.ActiveSelf && !c.IsDestroyed);

    // Heights of the torso's centre above the ground.
    [Theory]
    [InlineData("standing", false, false, false, false, false, "Idle", 1.2f, 1.35f)]
    [InlineData("running", true, false, false, false, false, "Run", 1.1f, 1.4f)]
    [InlineData("walking", true, true, false, false, false, "Walk", 1.2f, 1.4f)]
    [InlineData("sleeping", false, false, true, false, false, "Sleep", 0.5f, 0.7f)] // at a bed's height
    [InlineData("resting", false, false, false, false, true, "Sit", 0.3f, 0.6f)]
    [InlineData("fishing", false, false, false, true, false, "Fish", 1.2f, 1.35f)]
    public void The_booleans_follow_the_characters_state_and_the_body_takes_its_posture(
        string state, bool move, bool walk, bool sleep, bool fish, bool rest, string clip, float torsoLow, float torsoHigh)
    {
        using var world = CharacterWorld.Start(Slow);
        var player = world.Player;
        switch (state)
        {
            case "running": world.Host.Input.Hold(Key.W); break;
            // Differs from running only in the lowered move_speed; the expected row has both Move
            // and Walk set, so Walk comes on top of Move and does not replace it.
            case "walking": player.move_speed = 3f; world.Host.Input.Hold(Key.W); break;
            case "sleeping": player.Sleep(new ActionSleep()); break;
            case "resting": player.Rest(new ActionRest()); break;
            case "fishing": player.is_fishing = true; break;
        }
        var torso = Part(world, "Torso");
        var heights = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            world.Host.Step();
            // The first 50 frames are left out so that blending into the posture does not widen
            // the range. The lowest and highest of the remaining 50 must both fit, which also
            // limits the bobbing of a moving body.
            if (i >= 50) heights.Add(torso.Position.Y - player.Transform.Position.Y);
        }

        var animator = AnimatorOf(world);
        // Comparing all five booleans as one tuple also catches a flag that is wrongly left on
        // beside the expected one.
        Assert.Equal((move, walk, sleep, fish, rest),
            (animator.GetBool("Move"), animator.GetBool("Walk"), animator.GetBool("Sleep"), animator.GetBool("Fish"), animator.GetBool("Rest")));
        Assert.Equal(clip, animator.CurrentState);
        Assert.True(heights.Min() >= torsoLow && heights.Max() <= torsoHigh, $"torso between {heights.Min()} and {heights.Max()}");
    }

    [Fact]
    public void Asleep_on_a_bed_the_figure_lies_along_it_on_the_mattress_with_its_head_at_the_pillow()
    {
        using var world = CharacterWorld.Start(Slow);
        // A turn of 70 degrees lines up with no world axis, so a figure that ignored the bed's
        // rotation would miss the pillow and the foot.
        var turned = MathUtil.FromEuler(0, 70, 0);
        var bed = Construction.Create(ConstructionData.Get("bed")!, new Vector3(2, 0, 1), turned)!.GetSelectable()!;
        world.Host.Step();
        // Goes through the action from the shipped content with the bed as its target, unlike the
        // posture test, which calls Sleep directly and has no bed to lie on.
        ContentStore.Current.LoadAll<SAction>("Actions").OfType<ActionSleep>().First().DoAction(world.Player, bed);
        world.Host.StepSeconds(1f);

        Assert.Equal("Sleep", AnimatorOf(world).CurrentState);
        var pillow = bed.Object.Find("Pillow")!.Transform.Position;
        var foot = bed.Object.Find("Foot")!.Transform.Position;
        var head = Part(world, "Head").Position;
        var boot = Part(world, "LegL/Boot").Position;
        // Head and boot are compared on the ground plane only. Height is checked on its own below,
        // by the torso against the mattress.
        Assert.True(Vector3.Distance(Flat(head), Flat(pillow)) < 0.45f, $"the head at {head}, the pillow at {pillow}");
        Assert.True(Vector3.Distance(Flat(boot), Flat(foot)) < 0.45f, $"the boot at {boot}, the bed's foot at {foot}");
        float mattress = bed.Object.Find("Mattress")!.Transform.Position.Y;
        Assert.InRange(Part(world, "Torso").Position.Y - mattress, 0.1f, 0.35f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void While_the_game_is_paused_the_controller_is_off_and_nothing_changes()
    {
        using var world = CharacterWorld.Start(Slow);
        var animator = AnimatorOf(world);
        world.Host.Step();
        world.Game.Pause();
        // Both changes come after the pause, so neither may show in the animator until the game
        // runs again: Fish must stay false although is_fishing is already true.
        world.Player.is_fishing = true;
        world.Player.TakeDamage(1);
        // Taken after the damage and before the paused frames, so any movement during those 30
        // frames shows up as a difference.
        var before = Pose(world);
        world.Host.Step(30);
        Assert.False(animator.Enabled);
        Assert.False(animator.GetBool("Fish"));
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, Apart(before, Pose(world)), 4);

        world.Game.Unpause();
        world.Host.Step(3);
        Assert.True(animator.Enabled);
        Assert.True(animator.GetBool("Fish"));
        // Fish is on by now as well, so this also shows that the waiting hurt trigger wins over
        // the fishing state.
        Assert.Equal("Hurt", animator.CurrentState); // the trigger waited
    }

    // Every event and timed action plays its clip, moves the body visibly and ends back on its feet.
    [Theory]
    [InlineData("take", "Take")]
    [InlineData("provider", "Take")]
    [InlineData("timed take", "Take")]
    [InlineData("dig", "Dig")]
    [InlineData("water", "Water")]
    [InlineData("build", "Build")]
    [InlineData("hurt", "Hurt")]
    [InlineData("attack", "Strike")]
    [InlineData("nothing", "Idle")]
    public void Each_event_plays_its_clip_and_moves_the_body(string what, string clip)
    {
        // The callback passed to Start assigns the post. The compiler does not count an assignment
        // inside a lambda, hence the null placeholder, and the post may be used only after Start
        // has returned.
        Destructible post = null!;
        using var world = CharacterWorld.Start(Slow, scene => post = Post(scene));
        var player = world.Player;
        var animator = AnimatorOf(world);
        // Lets the figure settle in its stand first, because this pose is the reference both for
        // the movement and for the return at the end.
        world.Host.Step(20);
        var rest = Pose(world);
        var ahead = new Vector3(0, 0, 1);
        switch (what)
        {
            case "take": player.TakeItem(world.Place("Stick", new Vector3(0, 0, 0.8f))); break;
            case "provider":
                var source = world.Scene.CreateObject("Bush");
                source.Transform.Position = ahead;
                source.AddComponent(new ItemProvider { item = CharacterWorld.Item("berry"), nb_item = 2 }).OnUse(player);
                break;
            case "timed take": player.TriggerAction(ActionAnims.Take, ahead, 0.5f); break;
            case "dig": player.TriggerAction(ActionAnims.Dig, ahead, 1.5f); break;
            case "water": player.TriggerAction(ActionAnims.Water, ahead, 1f); break;
            // Raises the event by hand with a null argument, so a handler that reads its argument
            // would throw here.
            case "build": player.onBuild?.Invoke(null!); break;
            case "hurt": player.TakeDamage(5); break;
            case "attack": player.DoAttack(post); break;
            // An empty name still starts a timed action but must play no clip, so this case
            // expects Idle and a still body.
            case "nothing": player.TriggerAction("", ahead, 0.5f); break;
        }
        // The clip is checked early, because the animator returns to Idle by itself once the clip
        // has played.
        world.Host.Step(2);
        Assert.Equal(clip, animator.CurrentState);

        float moved = 0f;
        for (int i = 0; i < 75; i++)
        {
            world.Host.Step();
            // Keeps the largest distance over 75 frames, since a clip may already be back near its
            // starting pose on the last one.
            moved = MathF.Max(moved, Apart(rest, Pose(world)));
        }
        if (what == "nothing") Assert.True(moved < 0.05f, $"an empty name moved the body {moved}");
        else Assert.True(moved > 0.25f, $"{what} moved the body at most {moved}");

        // Comes on top of the 75 frames above, so even the 1.5 s dig has ended and blended back.
        world.Host.StepSeconds(1.5f);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.True(Apart(rest, Pose(world)) < 0.05f, "the body did not come back to its stand");
    }

    [Theory]
    [InlineData("", "Strike", 0)]
    [InlineData("club", "Strike", 1)]
    [InlineData("axe", "Chop", 1)]
    [InlineData("pickaxe", "Chop", 1)]
    [InlineData("bow", "Shoot", 1)]
    public void An_attack_plays_the_clip_of_the_item_in_hand_from_the_characters_own_spot(string item, string clip, int tips)
    {
        Destructible post = null!;
        bool ranged = item == "bow";
        using var world = CharacterWorld.Start(Slow, scene => post = Post(scene, ranged));
        // The bare-handed case equips nothing. For the others the slot index comes from the item's
        // own data, so the test does not depend on slot numbers.
        if (item != "") world.Data.EquipItem(ItemData.GetEquipIndex(CharacterWorld.Item(item).equip_slot), item, CharacterWorld.Item(item).durability);
        if (ranged) world.Data.AddItem("arrow", 3, 0f);
        world.Host.Step(5);
        var model = world.Player.Object.Find("Model")!.Transform;
        model.LocalPosition = new Vector3(0.3f, 0f, -0.2f); // an offset clips might have left

        int before = SysTips(world);
        world.Player.DoAttack(post);
        // Checked before any step: DoAttack itself must put the model back on the character's
        // spot, not a later frame.
        Assert.True(Vector3.Distance(world.Player.Transform.Position, model.Position) < 1e-5f, $"the model at {model.Position}");
        world.Host.Step(2);
        Assert.Equal(clip, AnimatorOf(world).CurrentState);
        // Bare hands give no tip and an item in hand gives exactly one, whose text is checked
        // below.
        Assert.Equal(tips, SysTips(world) - before);
        if (tips > 0) Assert.Contains(world.UI.sys_tips!.Parent!.ChildList, c => c.ActiveSelf && c.Find("Text")?.GetComponent<UiText>()?.Text == "体力值 -10");
    }

    [Fact]
    public void The_held_axe_follows_the_hand_up_over_the_head_and_down_through_the_chop()
    {
        Destructible post = null!;
        using var world = CharacterWorld.Start(Slow, scene => post = Post(scene));
        world.Data.EquipItem(ItemData.GetEquipIndex(EquipSlot.Hand), "axe", CharacterWorld.Item("axe").durability);
        world.Host.Step(5);
        // Only the axe has been equipped, so the first EquipItem found is its model. The steps
        // above come first because the lookup would throw if no model were there yet.
        var axe = world.Scene.FindComponent<EquipItem>()!.Transform;
        var hand = Part(world, "ArmR/HandSlotR");
        var heights = new List<float>();

        world.Player.DoAttack(post);
        for (int i = 0; i < 70; i++)
        {
            world.Host.Step();
            // Checked after every frame, because an axe that follows one frame late would be off
            // only while the hand moves fast.
            Assert.True(Vector3.Distance(hand.Position, axe.Position) < 1e-4f, $"the axe at {axe.Position}, the hand at {hand.Position}");
            Assert.True(MathUtil.Angle(hand.Rotation, axe.Rotation) < 0.1f);
            // Entry i is the height after i + 1 frames. At 0.02 s a frame, the reading for 0.8 s
            // is entry 40 of the 70, shortly after the strike.
            heights.Add(hand.Position.Y);
        }
        // Over the head during the wind-up, and swung down by the time the strike lands (0.7 s).
        float top = heights.Max(), struck = heights[(int)(0.8f / world.Host.FrameTime)];
        Assert.True(top > 1.8f, $"the hand rose only to {top}");
        // Bounds the time of the highest point, so a hand that is already up at the start or rises
        // only after the strike fails, however high it gets.
        Assert.InRange(heights.IndexOf(top) * world.Host.FrameTime, 0.4f, 0.75f);
        Assert.True(top - struck > 0.6f, $"the hand came down only from {top} to {struck}");
    }

    [Fact]
    public void Death_plays_the_fall_and_the_body_stays_lying_whatever_comes_after()
    {
        using var world = CharacterWorld.Start(Slow);
        var player = world.Player;
        var animator = AnimatorOf(world);
        world.Host.Step(5);
        // A hurt in the very frame of death must not stand the body up again.
        player.TakeDamage(1);
        // No frame runs between the damage and the death, so the animator meets both at once and
        // must choose the fall.
        player.Kill();
        world.Host.Step(2);
        Assert.Equal("Fall", animator.CurrentState);
        world.Host.StepSeconds(1.5f);
        Assert.Equal("Lie", animator.CurrentState);

        var lying = Pose(world);
        foreach (var part in new[] { "Torso", "Head" })
            Assert.True(Part(world, part).Position.Y < 0.4f, $"the {part} at {Part(world, part).Position.Y}");
        // Low parts alone could also mean a body sunk into the ground. With the head under 0.4
        // high, a distance above 1 from the feet means it lies at least about 0.9 to the side.
        Assert.True(Vector3.Distance(Part(world, "Head").Position, player.Transform.Position) > 1f, "the head did not fall away from the feet");

        // The trigger and the damage event are raised directly, so it is the animation that has to
        // refuse them, whatever the player's own methods do once dead.
        player.TriggerAnim("Take", 0.5f);
        player.onDamaged?.Invoke();
        world.Host.StepSeconds(1f);
        Assert.Equal("Lie", animator.CurrentState);
        Assert.True(Apart(lying, Pose(world)) < 0.01f);
    }

    [Fact]
    public void The_characters_frame_of_animation_allocates_nothing()
    {
        using var world = CharacterWorld.Start(Slow);
        var anim = world.Player.GetComponent<PlayerCharacterAnim>()!;
        var animator = AnimatorOf(world);
        string[] triggers = ["Take", "Attack", "Chop", "Dig", "Damaged"];

        // Each of the five triggers fires once, at frames 0, 50, 100, 150 and 200, and sleep
        // covers frames 201 to 229. More than 250 frames would run past the end of the trigger
        // array.
        void Frames()
        {
            for (int i = 0; i < 250; i++)
            {
                if (i % 50 == 0) animator.SetTrigger(triggers[i / 50]);
                world.Player.is_sleep = i is > 200 and < 230;
                // Update and animator are called directly, so allocations made elsewhere in a host
                // frame are not counted.
                anim.OnUpdate();
                animator.Advance(0.02f);
            }
        }

        Frames(); // every state met once
        // The counter covers this thread only, so allocations by other threads do not disturb the
        // result. The first run has already paid for compilation and anything created on first
        // use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
