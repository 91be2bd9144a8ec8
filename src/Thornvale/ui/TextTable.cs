namespace Thornvale;

/// <summary>The menus' texts in one language: a definition under assets/Texts, one file per language.</summary>
public class TextTable
{
    public string language = "";
    public Dictionary<string, string> texts = new();
}
