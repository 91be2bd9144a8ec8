using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// What the two action menus share: a panel of buttons that opens filled with the actions that can be done now,
/// closes with its "Hide" animation and is switched off a second later unless it was opened again. The component
/// stays on an object that is always on, so the screen finds the menu while its panel is off.
/// </summary>
public abstract class ActionMenu : Component
{
    public const string HideTrigger = "Hide";
    public const string ShowTrigger = "Show";
    public const string AfterHideCall = "AfterHide";
    public const float HideDelay = 1f;

    public ActionSelectorButton[] buttons = [];

    /// <summary>The part that is shown and placed; the menu's own object when unset.</summary>
    public SceneObject? panel;

    /// <summary>Distance from one button's top to the next one's.</summary>
    public float button_spacing = 50f;

    public Animator? animator;
    public bool visible;
    public PlayerCharacter? character;

    private PlayerControlsMouse? mouse;

    protected SceneObject Panel => panel ?? Object;

    protected RectTransform? PanelRect => Panel.GetComponent<RectTransform>();

    protected internal override void OnCreated()
    {
        animator = Panel.GetComponent<Animator>();
        if (buttons.Length == 0) buttons = Panel.GetComponentsInChildren<ActionSelectorButton>(includeInactive: true).ToArray();
        foreach (var b in buttons) b.onClick += OnClickAction;
        Panel.SetActive(false);
    }

    protected internal override void OnStart()
    {
        mouse = PlayerControlsMouse.Get();
        if (mouse == null) return;
        mouse.onRightClick += OnWorldClick;
        // Any tap in the world is a tap elsewhere; the ground's own tap hides the menus as well.
        mouse.onClick += OnWorldClick;
    }

    protected internal override void OnDestroyed()
    {
        if (mouse == null) return;
        mouse.onRightClick -= OnWorldClick;
        mouse.onClick -= OnWorldClick;
    }

    private void OnWorldClick(Vector3 pos) => Hide();

    public abstract void OnClickAction(SAction action);

    /// <summary>Fills the buttons, sizes the panel to them and shows it from its first pose; returns how many are shown.</summary>
    protected int Open(IEnumerable<SAction?> actions, Func<SAction, bool> can_do)
    {
        visible = true;
        int shown = ActionSelectorButton.Fill(buttons, actions, can_do, button_spacing);
        if (PanelRect is { } rect) rect.Size = new Vector2(rect.Size.X, shown * button_spacing);
        animator?.Reset();
        animator?.SetTrigger(ShowTrigger);
        Panel.SetActive(true);
        return shown;
    }

    /// <summary>The buttons shown now, in order.</summary>
    public IEnumerable<ActionSelectorButton> ShownButtons() => buttons.Where(b => b.IsShown());

    public virtual void Hide()
    {
        if (!visible) return;
        visible = false;
        character = null;
        animator?.SetTrigger(HideTrigger);
        Invoke(AfterHideCall, HideDelay, AfterHide);
    }

    /// <summary>Switches the panel off, unless the menu was opened again in the meantime.</summary>
    public void AfterHide()
    {
        if (!visible) Panel.SetActive(false);
    }

    public bool IsVisible() => visible;

    protected static bool Gone(Component? c) => c == null || c.IsDestroyed || !c.Object.ActiveInHierarchy;
}
