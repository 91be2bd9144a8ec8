using Thornvale.Platform;

namespace Thornvale;

/// <summary>A page of text (notes the player reads), closed with its OK button.</summary>
public class ReadPanel : UIPanel, ILanguageListener
{
    public UiText? title;
    public UiText? desc;

    // The item whose texts are shown, so a language change writes them again; none for texts given as they are.
    private CraftData? shown;
    private static ReadPanel? instance;

    public static ReadPanel? Get() => instance;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void ShowPanel(string title_text, string desc_text)
    {
        shown = null;
        SetTexts(title_text, desc_text);
        Show(false);
    }

    /// <summary>An item's title and text (a note's), in the player's language.</summary>
    public void ShowPanel(CraftData item)
    {
        shown = item;
        SetTexts(ContentTexts.Title(item), ContentTexts.Desc(item));
        Show(false);
    }

    public void OnLanguageChanged()
    {
        if (shown != null) SetTexts(ContentTexts.Title(shown), ContentTexts.Desc(shown));
    }

    private void SetTexts(string title_text, string desc_text)
    {
        if (title != null) title.Text = title_text ?? "";
        if (desc != null) desc.Text = desc_text ?? "";
    }

    public void ClickOK() => Hide(false);
}
