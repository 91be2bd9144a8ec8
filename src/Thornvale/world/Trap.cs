using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// A snare: the first animal or bird that steps into its trigger volume springs it and takes its damage. A sprung
/// trap catches nothing more until it is set again, and a freshly set one needs a moment before it can spring.
/// </summary>
public class Trap : Component, ITriggerListener
{
    /// <summary>Animals and birds carry this tag on their root object; everything else walks over the trap.</summary>
    public const string VictimTag = "animal";

    /// <summary>Seconds after being set or made during which the trap cannot spring.</summary>
    public const float ArmDelay = 2f;

    public int damage = 50;
    public SceneObject? active_model;
    public SceneObject? triggered_model;
    public bool triggered;
    public float trigger_timer;

    protected internal override void OnCreated() => ShowModels();

    // Real seconds, counted while paused too: the arming delay is a moment of the player's, not of the clock.
    protected internal override void OnUpdate() => trigger_timer += Time.DeltaTime;

    public void OnTriggerEnter(Collider other)
    {
        if (triggered || other == null || other.IsDestroyed) return;
        var victim = FindVictim(other.Object);
        if (victim != null) Trigger(victim);
    }

    /// <summary>The tagged object the collider belongs to (the collider may sit on a part of the animal).</summary>
    private static SceneObject? FindVictim(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.CompareTag(VictimTag)) return o;
        return null;
    }

    public void Trigger(SceneObject triggerer)
    {
        if (triggered || trigger_timer <= ArmDelay) return;
        triggered = true;
        ShowModels();
        var destruct = triggerer?.GetComponent<Destructible>();
        if (destruct != null && !destruct.IsDestroyed) destruct.TakeDamage(damage);
    }

    /// <summary>Sets a sprung trap again.</summary>
    public void Activate()
    {
        if (!triggered) return;
        triggered = false;
        trigger_timer = 0f;
        ShowModels();
    }

    public bool IsActive() => !triggered;

    private void ShowModels()
    {
        active_model?.SetActive(!triggered);
        triggered_model?.SetActive(triggered);
    }
}
