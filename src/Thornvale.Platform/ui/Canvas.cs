using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The root of an interface tree. It is laid out at reference size and scaled to the screen so the whole
/// reference area stays visible at any window size; anchored widgets follow the screen's edges. The player's
/// interface scale multiplies that scale.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth = 1280f;
    public float ReferenceHeight = 720f;

    /// <summary>Higher canvases draw over lower ones and get the pointer first.</summary>
    public int SortOrder;

    internal readonly List<UiNode> Nodes = new();

    /// <summary>Screen pixels per canvas unit at the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Runs first in a frame, so widgets get the pointer before game code reads it.</summary>
    public override int ExecutionOrder => -10000;

    public static float ScaleFor(float referenceWidth, float referenceHeight, int screenWidth, int screenHeight) =>
        Math.Max(0.01f, Math.Min(screenWidth / Math.Max(1f, referenceWidth), screenHeight / Math.Max(1f, referenceHeight)));

    protected internal override void OnEnabled() => UiSystem.For(Scene!).Add(this);

    protected internal override void OnDisabled() { if (Scene != null) UiSystem.For(Scene).Remove(this); }

    protected internal override void OnUpdate() => UiSystem.For(Scene!).ProcessFrame();

    /// <summary>Converts a screen point to canvas units from the screen's top left.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    /// <summary>Places every widget of the tree for the given screen; the order of nodes is the draw order.</summary>
    public void Layout(int screenWidth, int screenHeight, Lazy<IScreenProjector?> projector)
    {
        ScaleFactor = ScaleFor(ReferenceWidth, ReferenceHeight, screenWidth, screenHeight) * Display.InterfaceScale;
        Nodes.Clear();
        var screen = new UiRect(0, 0, screenWidth, screenHeight);
        Walk(Object, screen, new Vector2(ScaleFactor), 1f, true, true, Color.White, projector, isRoot: true);
    }

    private void Walk(SceneObject obj, UiRect parent, Vector2 scale, float alpha, bool blocks, bool interactable, Color tint,
        Lazy<IScreenProjector?> projector, bool isRoot)
    {
        if (!obj.ActiveSelf) return;
        var rt = obj.GetComponent<RectTransform>();
        var world = obj.GetComponent<WorldPanel>();
        UiRect rect = parent;
        var childScale = scale;
        if (world != null && world.Enabled)
        {
            var p = world.Project(projector);
            if (p == null) return; // behind the viewer
            rect = rt != null ? rt.PlaceAt(p.Value, parent, scale, out childScale) : new UiRect(p.Value.X, p.Value.Y, 0, 0);
        }
        else if (rt != null && !isRoot) rect = rt.Place(parent, scale, out childScale);
        if (rt != null)
        {
            rt.ScreenRect = rect;
            rt.PixelScale = childScale;
        }
        var group = obj.GetComponent<OpacityGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            blocks &= group.BlocksRaycasts;
            interactable &= group.Interactable;
        }
        var button = obj.GetComponent<UiButton>();
        Nodes.Add(new UiNode(obj, rect, childScale, alpha, blocks && alpha > 0f, interactable, tint,
            obj.GetComponent<UiImage>(), obj.GetComponent<UiText>(), button));
        // A disabled button's caption and icons look disabled with it.
        if (button != null && !button.IsInteractable()) tint *= button.DisabledTint;
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GetComponent<Canvas>() != null) continue; // nested canvases lay out themselves
            Walk(children[i], rect, childScale, alpha, blocks, interactable, tint, projector, false);
        }
    }
}
