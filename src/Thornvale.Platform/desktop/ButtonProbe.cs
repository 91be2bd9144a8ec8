namespace Thornvale.Platform;

/// <summary>
/// Lists where the buttons of the scene are on screen, by caption, so a window test can press them where a player
/// would. Set THORNVALE_PROBE_BUTTONS=1 to have the window log each button once it can first be pressed where it is.
/// </summary>
public static class ButtonProbe
{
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
