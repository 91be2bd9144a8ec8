using Thornvale.Platform;

namespace Thornvale;

/// <summary>Fills the text on its object from the text table, so captions in content name a key, not a language.</summary>
public class TableText : Component, ILanguageListener
{
    public string key = "";

    protected internal override void OnCreated() => Refresh();

    public void OnLanguageChanged() => Refresh();

    public void Refresh()
    {
        var text = GetComponent<UiText>();
        if (text != null && key.Length > 0) text.Text = PlayerTexts.Get(key);
    }
}
