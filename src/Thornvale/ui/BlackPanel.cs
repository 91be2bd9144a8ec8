/*
 * Keeps the last created panel reachable through Get, on top of what UIPanel does.
 */
namespace Thornvale;

/// <summary>The full-screen fade to black between scenes.</summary>
public class BlackPanel : UIPanel
{
    private static BlackPanel? instance;

    public static BlackPanel? Get() => instance;

    protected internal override void OnCreated()
    {
        base.OnCreated();
        instance = this;
    }

    protected internal override void OnDestroyed()
    {
        // An older panel destroyed late must not clear a newer one's registration.
        if (instance == this) instance = null;
    }
}
