namespace Thornvale.Platform;

/// <summary>
/// Lists where the buttons of the scene are on screen, by caption, so a window test can press them where a player
/// would. Set THORNVALE_PROBE_BUTTONS=1 to have the window log the list when a scene has drawn its first frame and
/// again whenever it changes (a fade uncovers the buttons, a panel opens over them).
/// </summary>
public sealed class ButtonProbe
{
    public const string ListLine = "Buttons on screen:";

    // Listing casts a ray per button; a few times a second is enough to follow fades and panels.
    private const int FramesBetweenLooks = 10;

    private Scene? scene;
    private string? logged;
    private int frames;

    /// <summary>Called once a frame has been drawn; logs the list when it differs from the one logged last.</summary>
    public void Watch(Scene current)
    {
        if (current != scene)
        {
            scene = current;
            logged = null;
            frames = 0;
        }
        if (logged != null && ++frames % FramesBetweenLooks != 0) return;
        var lines = Describe(current).ToList();
        var text = string.Join('\n', lines);
        if (text == logged) return;
        logged = text;
        Log.Info($"{ListLine} {lines.Count}");
        foreach (var line in lines) Log.Info(line);
    }

    /// <summary>Only buttons a tap at their centre would reach: hidden and covered ones are left out.</summary>
    public static IEnumerable<string> Describe(Scene scene)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui == null) yield break;
        foreach (var button in scene.FindComponents<UiButton>())
        {
            var rect = button.GetComponent<RectTransform>();
            if (rect == null || !button.Interactable) continue;
            var r = rect.ScreenRect;
            var center = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            var hit = ui.Raycast(center);
            if (hit == null || hit.Value.Object.GetComponentInParent<UiButton>() != button) continue;
            var caption = button.GetComponentInChildren<UiText>()?.Text;
            if (string.IsNullOrWhiteSpace(caption)) caption = button.Object.Name;
            yield return $"Button {caption.Replace('\n', ' ')} at {center.X:0},{center.Y:0}";
        }
    }
}
