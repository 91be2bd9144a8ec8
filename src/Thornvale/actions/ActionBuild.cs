namespace Thornvale;

/// <summary>
/// Places the construction the item builds: build mode starts without paying, and the item leaves its cell only
/// when the build is completed, so a cancelled build costs nothing.
/// </summary>
public class ActionBuild : SAction
{
    public const string SoundChannel = "craft";

    public override void DoAction(PlayerCharacter character, ItemSlot slot)
    {
        if (character == null || slot?.GetItem() is not { construction_data: not null } item) return;
        character.BuildModeFromItem(item, slot.index);
        if (item.craft_sound != null) TheAudio.Get()?.PlaySFX(SoundChannel, item.craft_sound, TheAudio.DefaultSfxVolume, true);
    }
}
