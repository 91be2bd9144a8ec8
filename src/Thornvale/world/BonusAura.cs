using Thornvale.Platform;

namespace Thornvale;

/// <summary>An object that adds its bonus to the character while the character is strictly closer than its range.</summary>
public class BonusAura : Component
{
    public BonusEffectData? effect;
    public float range = 5f;

    private static readonly List<BonusAura> aura_list = new();

    protected internal override void OnCreated() => aura_list.Add(this);

    protected internal override void OnDestroyed() => aura_list.Remove(this);

    public static List<BonusAura> GetAll() => aura_list;
}
