namespace Thornvale;

/// <summary>A panel that does more than hide when Escape closes it (a settings panel waiting for a key stops waiting).</summary>
public interface IEscapeHandler
{
    void OnEscape();
}
