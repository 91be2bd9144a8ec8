using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Drives the character model's animation controller: booleans set every frame from the character's state and
/// one-shot triggers fired by its events. Also names the animations the timed actions play.
/// </summary>
public class PlayerCharacterAnim : Component
{
    public static string HandAttackTip => PlayerTexts.Get("tip.hand_attack");

    public string move_anim = "Move";
    public string attack_anim = "Attack";
    public string take_anim = "Take";
    public string build_anim = "Build";
    public string damaged_anim = "Damaged";
    public string death_anim = "Death";
    public string sleep_anim = "Sleep";
    public string fish_anim = "Fish";
    public string dig_anim = "Dig";
    public string water_anim = "Water";
    public string walk_anim = "Walk";

    /// <summary>The character rests (sits down); empty to leave it standing.</summary>
    public string rest_anim = "Rest";

    public PlayerCharacter? character;
    public PlayerCharacterEquip? character_equip;
    public Animator? animator;

    private static PlayerCharacterAnim? instance;

    public static PlayerCharacterAnim? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        character = GetComponent<PlayerCharacter>();
        character_equip = GetComponent<PlayerCharacterEquip>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (character == null) return;
        character.onTakeItem += OnTake;
        character.onBuild += OnBuild;
        character.onDamaged += OnDamaged;
        character.onDeath += OnDeath;
        character.onAttack += OnAttack;
        character.onAttackHit += OnAttackHit;
        character.onTriggerAnim += OnTriggerAnim;
    }

    protected internal override void OnDestroyed()
    {
        if (character != null)
        {
            character.onTakeItem -= OnTake;
            character.onBuild -= OnBuild;
            character.onDamaged -= OnDamaged;
            character.onDeath -= OnDeath;
            character.onAttack -= OnAttack;
            character.onAttackHit -= OnAttackHit;
            character.onTriggerAnim -= OnTriggerAnim;
        }
        if (instance == this) instance = null;
    }

    protected internal override void OnUpdate()
    {
        if (animator == null || character == null) return;
        bool paused = TheGame.Get()?.IsPaused() ?? false;
        animator.Enabled = !paused;
        if (paused) return;
        SetBool(walk_anim, character.IsWalk());
        SetBool(move_anim, character.IsMoving());
        SetBool(sleep_anim, character.is_sleep);
        SetBool(fish_anim, character.is_fishing);
        SetBool(rest_anim, character.is_rest);
    }

    public void OnTake(Item item) => Trigger(take_anim);

    public void OnBuild(Buildable construction) => Trigger(build_anim);

    public void OnDamaged() => Trigger(damaged_anim);

    public void OnDeath()
    {
        if (animator?.Controller == null) return;
        // A hurt or a strike raised in the same frame must not pull the body up again once it has fallen.
        foreach (var name in animator.Controller.Triggers) animator.ResetTrigger(name);
        if (!string.IsNullOrEmpty(death_anim)) animator.SetTrigger(death_anim);
    }

    public void OnAttack(Destructible target, bool ranged)
    {
        string name = attack_anim;
        var hand = character_equip?.GetEquippedItem(EquipSlot.Hand);
        if (hand != null)
        {
            string own = ranged ? hand.attack_ranged_anim : hand.attack_melee_anim;
            if (!string.IsNullOrEmpty(own)) name = own;
            TheUI.Get()?.ShowSysTip(HandAttackTip);
        }
        // Clips may have carried the model off its place; every attack starts from the character's own spot.
        if (animator != null && animator.Object != Object && animator.Transform.Parent is { } parent)
            animator.Transform.Position = parent.Position;
        Trigger(name);
    }

    public void OnAttackHit(Destructible target) { }

    public void OnTriggerAnim(string anim, float duration) => Trigger(anim);

    private void SetBool(string name, bool value)
    {
        if (!string.IsNullOrEmpty(name)) animator!.SetBool(name, value);
    }

    // Nothing moves a body that lies dead.
    private void Trigger(string name)
    {
        if (animator == null || string.IsNullOrEmpty(name) || (character?.is_dead ?? false)) return;
        animator.SetTrigger(name);
    }
}
