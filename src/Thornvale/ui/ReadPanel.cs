using Thornvale.Platform;

namespace Thornvale;

/// <summary>A page of text (notes the player reads), closed with its OK button.</summary>
public class ReadPanel : UIPanel
{
    public UiText? title;
    public UiText? desc;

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
        if (title != null) title.Text = title_text ?? "";
        if (desc != null) desc.Text = desc_text ?? "";
        Show(false);
    }

    public void ClickOK() => Hide(false);
}
