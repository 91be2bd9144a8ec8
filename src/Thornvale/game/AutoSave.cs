using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Writes the game to the autosave slot after every five real minutes of play, counted on the game's clock: paused
/// time and the time after death do not count. It only ever writes the autosave slot, never a named save.
/// </summary>
public class AutoSave : Component
{
    public const float DefaultInterval = 300f;

    public float interval = DefaultInterval;
    public float timer;

    /// <summary>Tells the player it happened.</summary>
    public bool show_tip = true;

    protected internal override void OnUpdate()
    {
        var game = TheGame.Get();
        if (game == null || game.IsPaused() || !game.Enabled || game.Character is { IsDead: true } || PlayerData.Get() == null) return;
        timer += Time.DeltaTime;
        if (timer < interval) return;
        timer = 0f;
        game.SaveAs(SaveSlots.AutosaveName);
        if (show_tip) TheUI.Get()?.ShowTextTip(PlayerTexts.Get("autosave.tip"));
    }
}
