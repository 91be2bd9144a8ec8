using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>One button of an action menu: shows the title of the action it stands for and reports it when pressed.</summary>
public class ActionSelectorButton : Component, ILanguageListener
{
    public UiText? title;
    public Action<SAction>? onClick;
    public SAction? action;

    private UiButton? button;

    protected internal override void OnCreated()
    {
        button = GetComponent<UiButton>();
        button?.onClick.Add(OnPress);
    }

    private void OnPress()
    {
        if (action != null) onClick?.Invoke(action);
    }

    public void SetButton(SAction set_action)
    {
        action = set_action;
        if (title != null) title.Text = ContentTexts.Title(set_action);
        Object.SetActive(true);
    }

    // An open menu is written again in the new language.
    public void OnLanguageChanged()
    {
        if (title != null && action != null) title.Text = ContentTexts.Title(action);
    }

    public void Hide() => Object.SetActive(false);

    public SAction? GetAction() => action;

    public bool IsShown() => Object.ActiveSelf;

    /// <summary>
    /// Gives the actions that can be done now to the buttons in order, hides the rest, and stacks the shown buttons
    /// from the top with the spacing. Returns how many are shown.
    /// </summary>
    public static int Fill(ActionSelectorButton[] buttons, IEnumerable<SAction?> actions, Func<SAction, bool> can_do, float spacing)
    {
        foreach (var b in buttons) b.Hide();
        int shown = 0;
        foreach (var a in actions)
        {
            if (shown >= buttons.Length) break;
            if (a == null || !can_do(a)) continue;
            var b = buttons[shown];
            b.SetButton(a);
            if (b.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, shown * spacing);
            shown++;
        }
        return shown;
    }
}
