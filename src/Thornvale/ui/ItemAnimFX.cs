using System.Collections;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Switches an effect of an equipped item on for as long as a named animation of its character plays, such as
/// water pouring from the can while watering.
/// </summary>
public class ItemAnimFX : Component
{
    public string anim = "";
    public SceneObject? fx;
    public EquipItem? item;

    private PlayerCharacter? character;

    protected internal override void OnStart()
    {
        fx?.SetActive(false);
        item = GetComponent<EquipItem>();
        character = item?.GetCharacter();
        if (character != null) character.onTriggerAnim += OnTriggerAnim;
    }

    protected internal override void OnDestroyed()
    {
        if (character != null) character.onTriggerAnim -= OnTriggerAnim;
        character = null;
    }

    private void OnTriggerAnim(string name, float duration)
    {
        if (name == anim && fx != null && !IsDestroyed && Object.ActiveInHierarchy) StartRoutine(Play(duration));
    }

    // Overlapping animations each run their own: the first to end switches the effect off.
    private IEnumerator Play(float duration)
    {
        fx!.SetActive(true);
        yield return Wait.Seconds(duration);
        fx.SetActive(false);
    }
}
