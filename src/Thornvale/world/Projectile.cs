using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// An arrow or thrown missile in flight: it flies along its direction, curving down, until it enters something
/// that takes ranged hits or its time runs out. Everything else it passes through.
/// </summary>
public class Projectile : Component, ITriggerListener
{
    public const string SoundChannel = "projectile";

    public int damage = 1;
    public float speed = 10f;
    public float duration = 10f;
    public float gravity = 0.2f;
    public AudioClip? shoot_sound;
    public Vector3 dir;
    public float timer;

    private bool spent;

    protected internal override void OnStart()
    {
        if (shoot_sound != null) TheAudio.Get()?.PlaySFX(SoundChannel, shoot_sound, TheAudio.DefaultSfxVolume, true);
    }

    protected internal override void OnUpdate()
    {
        if (TheGame.Get()?.IsPaused() ?? false) return;
        float dt = Time.DeltaTime;
        Transform.Position += dir * speed * dt;
        dir += -Vector3.UnitY * gravity * dt;
        if (dir.LengthSquared() > 1e-12f) Transform.Rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
        timer += dt;
        if (timer > duration) Scene?.Destroy(Object);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (spent || other == null) return;
        // The collider may sit on a part of the target further down its tree.
        var destruct = other.Object.GetComponentInParent<Destructible>();
        if (destruct == null || destruct.IsDestroyed || !destruct.CanAttackRanged()) return;
        spent = true;
        destruct.TakeDamage(damage);
        Scene?.Destroy(Object);
    }
}
