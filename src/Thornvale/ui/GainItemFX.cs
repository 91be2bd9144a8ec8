using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Sends every gain of the character that lands in an inventory cell to a flying icon.</summary>
public class GainItemFX : Component
{
    private PlayerCharacter? character;

    protected internal override void OnStart()
    {
        character = Scene!.FindComponent<PlayerCharacter>();
        if (character != null) character.onGainItem += OnGainItem;
    }

    protected internal override void OnDestroyed()
    {
        if (character != null) character.onGainItem -= OnGainItem;
        character = null;
    }

    private static void OnGainItem(Vector3 from, ItemData item, int cell) => ItemTakeFX.DoTakeFX(from, item, cell);
}
