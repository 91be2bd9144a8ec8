using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The saves the start screen offers: the default save, three more named slots and the autosave, each a save name
/// of the game scene. Every name goes through the save system's file name check; a file that does not read is
/// listed as damaged, never opened as a game.
/// </summary>
public static class SaveSlots
{
    public const string DefaultName = "player";
    public const string AutosaveName = "autosave";

    /// <summary>The slots a player starts games in; the autosave is written only by the game itself.</summary>
    public static readonly string[] Named = [DefaultName, "save2", "save3", "save4"];

    public static readonly string[] All = [.. Named, AutosaveName];

    /// <summary>The scene whose files the slots are: the one the loading screen opens.</summary>
    public static string GameScene(SceneManager scenes) => scenes.Find(LoadScene.SceneBuildIndex)?.Name ?? "";

    public static List<SaveSlotInfo> List(string scene) => All.Select(n => Describe(scene, n)).ToList();

    public static SaveSlotInfo Describe(string scene, string name)
    {
        var record = SaveSystem.Peek(scene, name, out bool damaged);
        bool last = name == LastSave();
        if (record == null) return new SaveSlotInfo(name, damaged ? SaveSlotState.Damaged : SaveSlotState.Free, 0, 0f, default, last);
        // A record read back may hold anything; the list shows it in the ranges the game keeps.
        float hour = float.IsFinite(record.day_time) ? Math.Clamp(record.day_time, 0f, 24f) : 0f;
        return new SaveSlotInfo(name, SaveSlotState.Used, Math.Max(1, record.day), hour, record.last_save, last);
    }

    /// <summary>The save name 开始游戏 continues (the default one when none was saved yet).</summary>
    public static string LastSave()
    {
        var name = Preferences.GetString(SaveSystem.LastSaveKey);
        return string.IsNullOrEmpty(name) ? DefaultName : name;
    }

    /// <summary>Makes the slot the one the game scene opens: it becomes the last save, and no other record is held.</summary>
    public static void Continue(string name)
    {
        if (Array.IndexOf(All, name) < 0) return;
        Preferences.SetString(SaveSystem.LastSaveKey, name);
        Preferences.Save();
        PlayerData.Unload();
    }

    /// <summary>The first named slot that holds nothing, else the default one: where a new game from the menu goes.</summary>
    public static string FirstFree(string scene) =>
        Named.FirstOrDefault(n => Describe(scene, n).State == SaveSlotState.Free) ?? DefaultName;

    /// <summary>A fresh record for the slot; the slot's file is written at the first save.</summary>
    public static void StartNew(string name)
    {
        if (Array.IndexOf(Named, name) >= 0) PlayerData.NewGame(name);
    }

    /// <summary>
    /// Deletes a slot's file and backup. When it was the last save, the most recent slot left takes its place, so
    /// 开始游戏 continues that one.
    /// </summary>
    public static void Delete(string scene, string name)
    {
        if (Array.IndexOf(All, name) < 0) return;
        SaveSystem.DeleteIn(scene, name);
        if (Preferences.GetString(SaveSystem.LastSaveKey) != name) return;
        var newest = List(scene).Where(s => s.State == SaveSlotState.Used).OrderByDescending(s => s.Saved).FirstOrDefault();
        if (newest != null) Preferences.SetString(SaveSystem.LastSaveKey, newest.Name);
        else Preferences.DeleteKey(SaveSystem.LastSaveKey);
        Preferences.Save();
    }

    /// <summary>The slot's name for the player.</summary>
    public static string Title(string name) => PlayerTexts.Get("slots.name." + name);
}
