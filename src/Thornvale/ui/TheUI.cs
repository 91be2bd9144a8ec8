using System.Collections;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The root of the gameplay screen: its panels, the tips every part of the game shows through it, and the
/// buttons of the screen. Keeps the pause panel, speaker icon and build-mode caption in step with the game.
/// </summary>
public class TheUI : Component, IUiLinks
{
    public const float TipDuration = 3f;
    public static string NothingFound => PlayerTexts.Get("tip.nothing_found");

    public OpacityGroup? gameplay_ui;
    public UIPanel? pause_panel;
    public UIPanel? game_over_panel;
    public UIPanel? damage_fx;
    public UIPanel? imageTip;
    public UIPanel? textTip;
    public SceneObject? sys_tips;
    public UIPanel? body_reward_ui;
    public UIPanel? search_panel;
    public UiText? build_mode_text;
    public UiImage? tps_cursor;
    public AudioClip? ui_sound;
    public UiImage? speaker_btn;
    public Sprite? speaker_on;
    public Sprite? speaker_off;
    public UiImage? imagetipIcon;
    public UiText? texttip_text;
    public UiText? sys_tip_text;
    public UiText? key_count;
    public Color filter_red = new(0.9f, 0.2f, 0.15f, 0.55f);
    public Color filter_yellow = new(0.95f, 0.8f, 0.2f, 0.45f);
    public Canvas? canvas;
    public RectTransform? rect;
    public bool ui_hidden;

    private static TheUI? instance;
    private IUICharacter? character;

    public static TheUI? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        canvas = GetComponent<Canvas>();
        rect = GetComponent<RectTransform>();
        if (build_mode_text != null) build_mode_text.Enabled = false;
        SaveSystem.onKeyCountRestored += ShowKeyCount;
        UiLinks.Current = this;
    }

    protected internal override void OnDestroyed()
    {
        SaveSystem.onKeyCountRestored -= ShowKeyCount;
        if (ReferenceEquals(UiLinks.Current, this)) UiLinks.Current = null;
        if (instance == this) instance = null;
    }

    /// <summary>The golden-key counter (the key pick-up and the last-save lookup write it).</summary>
    public void ShowKeyCount(int keys)
    {
        if (key_count != null) key_count.Text = keys.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected internal override void OnStart()
    {
        character = Scene?.FindComponent<IUICharacter>();
        if (character != null) character.onDamaged += DoDamageFX;
        if (Preferences.HasKey(SaveSystem.KeyCountKey)) ShowKeyCount(Preferences.GetInt(SaveSystem.KeyCountKey));
    }

    protected internal override void OnUpdate()
    {
        var data = PlayerData.Get();
        if (pause_panel != null) pause_panel.SetVisible(TheGame.Get()?.IsPaused() ?? false);
        if (speaker_btn != null && data != null) speaker_btn.Sprite = data.master_volume > 0.1f ? speaker_on : speaker_off;
        if (build_mode_text != null) build_mode_text.Enabled = character?.IsBuildMode() ?? false;
        if (tps_cursor != null) tps_cursor.Enabled = Scene!.Runtime.Input.PointerLocked;
    }

    // ---- tips ----

    public void ShowTextTip(string t)
    {
        if (textTip == null || texttip_text == null) return;
        textTip.Show(false);
        texttip_text.Text = t ?? "";
        // Every tip keeps its own schedule: a tip shown soon after another goes when the earlier one's time is up.
        Invoke(nameof(HideTextTip), TipDuration, HideTextTip);
    }

    public void ShowImageTip(Sprite? i)
    {
        if (imageTip == null || imagetipIcon == null) return;
        imageTip.Show(false);
        imagetipIcon.Sprite = i;
        Invoke(nameof(HideImageTip), TipDuration, HideImageTip);
    }

    public void HideTextTip() => textTip?.Hide(false);

    public void HideImageTip() => imageTip?.Hide(false);

    /// <summary>A floating copy of the system tip template; the copy animates and removes itself.</summary>
    public SceneObject? ShowSysTip(string t)
    {
        if (sys_tips == null || Scene == null) return null;
        if (sys_tip_text != null) sys_tip_text.Text = t ?? "";
        var template = sys_tips;
        var copy = Scene.Instantiate(template, template.Transform.Position, template.Transform.Rotation, template.Parent);
        copy.SetActive(true);
        return copy;
    }

    // ---- damage, game over ----

    public void DoDamageFX()
    {
        if (damage_fx != null && Scene != null) StartRoutine(DamageFlash());
    }

    private IEnumerator DamageFlash()
    {
        damage_fx!.Show(false);
        yield return Wait.Seconds(1f);
        damage_fx.Hide(false);
    }

    public void ShowGameOver()
    {
        CancelSelection();
        game_over_panel?.Show(false);
    }

    // ---- selection ----

    /// <summary>Clears every selection of the screen and closes both action menus; a pending build is dropped too.</summary>
    public void CancelSelection()
    {
        EquipBar.Get()?.CancelSelection();
        CraftBar.Get()?.CancelSelection();
        InventoryBar.Get()?.CancelSelection();
        StorageBar.Get()?.CancelSelection();
        character?.CancelBuilding();
        IItemActionMenu.Find(Scene)?.Hide();
        ActionSelector.Get()?.Hide();
    }

    /// <summary>The selected cell: the equipment bar's first, then the open chest's, then the inventory's.</summary>
    public ItemSlot? GetSelectedItemSlot() =>
        EquipBar.Get()?.GetSelectedSlot() ?? StorageBar.Get()?.GetSelectedSlot() ?? InventoryBar.Get()?.GetSelectedSlot();

    // What world objects apply: the selected equipment cell, else the selected inventory cell.
    private static ItemSlot? GetUseSlot() => EquipBar.Get()?.GetSelectedSlot() ?? InventoryBar.Get()?.GetSelectedSlot();

    ItemData? IUiLinks.GetUseItem() => GetUseSlot()?.GetItem();

    void IUiLinks.DoMergeAction(MAction action, PlayerCharacter character, Selectable select)
    {
        var slot = GetUseSlot();
        if (slot != null) action.DoAction(character, slot, select);
    }

    void IUiLinks.ShowActionMenu(PlayerCharacter character, Selectable select, Vector3 pos) => ActionSelector.Get()?.Show(character, select, pos);

    void IUiLinks.ClearForGroundClick()
    {
        EquipBar.Get()?.CancelSelection();
        InventoryBar.Get()?.CancelSelection();
        StorageBar.Get()?.CancelSelection();
        IItemActionMenu.Find(Scene)?.Hide();
        ActionSelector.Get()?.Hide();
    }

    void IUiLinks.CancelCraftSubSelection() => CraftBar.Get()?.CancelSubSelection();

    int IUiLinks.GetInventorySelectedSlotIndex() => InventoryBar.Get()?.selected_slot ?? -1;

    int IUiLinks.GetEquippedSelectedSlotIndex() => EquipBar.Get()?.selected_slot ?? -1;

    public bool IsBlockingPanelOpened() =>
        (StorageBar.Get()?.IsVisible() ?? false) || (ReadPanel.Get()?.IsVisible() ?? false) || (pause_panel?.IsVisible() ?? false) || (game_over_panel?.IsVisible() ?? false);

    // ---- showing and hiding the whole screen ----

    public void ShowUI()
    {
        if (gameplay_ui != null) gameplay_ui.Alpha = 1f;
        ui_hidden = false;
    }

    public void HideUI()
    {
        if (gameplay_ui != null) gameplay_ui.Alpha = 0f;
        ui_hidden = true;
    }

    public bool IsHidden() => ui_hidden;

    // ---- buttons ----

    public void OnClickPause()
    {
        var game = TheGame.Get();
        if (game == null) return;
        if (game.IsPaused()) game.Unpause();
        else game.Pause();
        TheAudio.Get()?.PlaySFX("UI", ui_sound, 0.8f, true);
    }

    public void OnClickSave() => TheGame.Get()?.Save();

    public void OnClickMusicToggle()
    {
        var data = PlayerData.Get();
        if (data == null) return;
        data.master_volume = data.master_volume > 0.1f ? 0f : 1f;
        TheAudio.Get()?.RefreshVolume();
    }

    /// <summary>Clears the selections, then opens or closes the crafting bar.</summary>
    public void OnClickCraft()
    {
        CancelSelection();
        CraftBar.Get()?.ToggleBar();
    }

    public void OnClickLoad() => StartRoutine(LoadRoutine());

    public void OnClickNew() => StartRoutine(NewGameRoutine());

    public void OnClickSearchButton() => search_panel?.Show(false);

    private IEnumerator LoadRoutine()
    {
        BlackPanel.Get()?.Show(false);
        yield return Wait.Seconds(1f);
        PlayerData.Unload();
        PlayerData.LoadLast();
        var name = PlayerData.Get()?.current_scene;
        var scenes = Scene!.Runtime.Scenes;
        // A record saved before any scene was named reopens this one.
        if (string.IsNullOrEmpty(name) || scenes.Find(name) == null) name = Scene.Name;
        scenes.Load(name);
    }

    private IEnumerator NewGameRoutine()
    {
        BlackPanel.Get()?.Show(false);
        yield return Wait.Seconds(1f);
        // The new game stays in the slot of the game it replaces, so its first save overwrites no other slot.
        var slot = PlayerData.Get()?.filename;
        PlayerData.NewGame(string.IsNullOrEmpty(slot) ? SaveSlots.DefaultName : slot);
        Scene!.Runtime.Scenes.Load(Scene.Name);
    }

    // ---- search ----

    /// <summary>Sends the character to the nearest object bearing the tag, or says that there is none.</summary>
    public void SearchObj(string tag)
    {
        var scene = Scene;
        if (scene == null) return;
        var found = string.IsNullOrEmpty(tag) ? new List<SceneObject>() : scene.FindAllWithTag(tag);
        var player = scene.FindWithTag("Player");
        if (found.Count == 0 || player == null)
        {
            ShowTextTip(NothingFound);
            return;
        }
        SceneObject nearest = found[0];
        float best = float.MaxValue;
        var from = player.Transform.Position;
        foreach (var o in found)
        {
            float d = Vector3.Distance(from, o.Transform.Position);
            if (d < best)
            {
                best = d;
                nearest = o;
            }
        }
        if (character == null) return;
        var selectable = nearest.GetComponent<Selectable>();
        if (selectable != null) character.InteractWith(selectable);
        else character.InteractWithobj(nearest);
    }

    /// <summary>A screen point (pixels from the top left) in the root's canvas units, from the top left.</summary>
    public Vector2 ScreenPointToCanvasPos(Vector2 screen) => canvas != null ? canvas.ScreenToCanvas(screen) : screen;
}
