namespace Thornvale;

/// <summary>A component that shows player texts it set itself; it sets them again when the language changes.</summary>
public interface ILanguageListener
{
    void OnLanguageChanged();
}
