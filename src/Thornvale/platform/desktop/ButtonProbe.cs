namespace Thornvale.Platform;

/// <summary>
/// Lists where the buttons of the scene are on screen, by caption, so a window test can press them where a player
/// would. Set THORNVALE_PROBE_BUTTONS=1 to have the window log it once each scene has drawn its first frame.
/// </summary>
public static class ButtonProbe
{
    public static IEnumerable<string> Describe(Scene scene)
    {
        foreach (var button in scene.FindComponents<UiButton>())
        {
            var rect = button.GetComponent<RectTransform>();
            if (rect == null || !button.Interactable) continue;
            var caption = button.GetComponentInChildren<UiText>()?.Text;
            if (string.IsNullOrWhiteSpace(caption)) caption = button.Object.Name;
            var r = rect.ScreenRect;
            yield return $"Button {caption.Replace('\n', ' ')} at {r.X + r.Width / 2:0},{r.Y + r.Height / 2:0}";
        }
    }
}
