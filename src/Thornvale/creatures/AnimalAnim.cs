using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Drives an animal's animation controller from the animal: walking and running while it moves, and the bite, flinch
/// and death when they happen. The controller stands still while the game is paused or the animal is switched off.
/// </summary>
public class AnimalAnim : Component
{
    public const string MoveParameter = "Move";
    public const string RunParameter = "Run";
    public const string AttackTrigger = "Attack";
    public const string DamagedTrigger = "Damaged";
    public const string DeathTrigger = "Death";

    public Animal? animal;
    public Selectable? select;
    public Animator? animator;
    public Animator? animator_outline;

    protected internal override void OnCreated()
    {
        animal = GetComponent<Animal>();
        select = GetComponent<Selectable>();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected internal override void OnStart()
    {
        animator_outline = select?.outline?.GetComponentInChildren<Animator>(includeInactive: true);
        if (animal == null) return;
        animal.onAttack += OnAttack;
        animal.onDamaged += OnDamaged;
        animal.onDeath += OnDeath;
    }

    protected internal override void OnDestroyed()
    {
        if (animal == null) return;
        animal.onAttack -= OnAttack;
        animal.onDamaged -= OnDamaged;
        animal.onDeath -= OnDeath;
    }

    protected internal override void OnDisabled() => Hold(true);

    protected internal override void OnUpdate()
    {
        if (animator == null || animal == null) return;
        bool paused = TheGame.Get()?.IsPaused() ?? false;
        bool runs = !paused && (select == null || select.AreScriptsActive());
        Hold(!runs);
        if (!runs) return;
        bool moving = animal.IsMoving() && animal.IsActive();
        animator.SetBool(MoveParameter, moving);
        animator.SetBool(RunParameter, moving && animal.is_running);
    }

    // A held controller keeps its pose; switching it off is left to the activation by distance.
    private void Hold(bool hold)
    {
        if (animator != null && !animator.IsDestroyed) animator.Speed = hold ? 0f : 1f;
    }

    private void OnAttack() => animator?.SetTrigger(AttackTrigger);

    private void OnDamaged() => animator?.SetTrigger(DamagedTrigger);

    // The flinch of the killing hit is dropped, or it would play after the fall and stand the animal up again.
    private void OnDeath()
    {
        if (animator == null) return;
        animator.ResetTrigger(AttackTrigger);
        animator.ResetTrigger(DamagedTrigger);
        animator.SetTrigger(DeathTrigger);
    }
}
