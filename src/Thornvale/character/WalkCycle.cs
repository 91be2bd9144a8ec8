using Thornvale.Platform;

namespace Thornvale;

/// <summary>Swings the character's limbs while it walks: the animator's "Move" follows the character's movement.</summary>
public class WalkCycle : Component
{
    private PlayerCharacter? character;
    private Animator? animator;

    protected internal override void OnCreated()
    {
        character = GetComponent<PlayerCharacter>();
        animator = GetComponentInChildren<Animator>();
    }

    protected internal override void OnUpdate()
    {
        if (character == null || animator == null) return;
        bool paused = TheGame.Get()?.IsPaused() ?? false;
        animator.Enabled = !paused;
        if (paused) return;
        animator.SetBool("Move", character.IsMoving());
        // Faster steps at a run; the clip is timed for the walking speed.
        animator.Speed = Math.Clamp(character.GetMove().Length() / 3.2f, 0.6f, 1.6f);
    }
}
