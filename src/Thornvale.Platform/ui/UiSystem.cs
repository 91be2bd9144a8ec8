using System.Numerics;

namespace Thornvale.Platform;

/// <summary>
/// The interface of one scene: its canvases, the layout at the screen's size, the pointer hit test and the routing
/// of pointer events to the topmost widget. Runs once per frame, before game code reads the pointer.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<SceneObject> hovered = new();
    private readonly List<SceneObject> nextHovered = new();
    private readonly SceneObject?[] pressTarget = new SceneObject?[3];
    private readonly SceneObject?[] upTarget = new SceneObject?[3];
    private readonly SceneObject?[] clickTarget = new SceneObject?[3];
    private long processedFrame = -1;
    private bool sorted;

    private UiSystem(Scene scene) => this.scene = scene;

    public static UiSystem For(Scene scene)
    {
        var s = scene.GetSystem<UiSystem>();
        if (s == null) scene.AddSystem(s = new UiSystem(scene));
        return s;
    }

    /// <summary>The camera world panels project through when they name none.</summary>
    public IScreenProjector? Projector { get; set; }

    /// <summary>Canvases from the bottom to the top.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (!sorted)
            {
                var order = canvases.Select((c, i) => (c, i)).OrderBy(p => p.c.SortOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
                canvases.Clear();
                canvases.AddRange(order);
                sorted = true;
            }
            return canvases;
        }
    }

    internal void Add(Canvas c) { if (!canvases.Contains(c)) { canvases.Add(c); sorted = false; } }

    internal void Remove(Canvas c) => canvases.Remove(c);

    private Input Input => scene.Runtime.Input;

    // Finding the main camera walks the scene, so it is looked up only when a world panel asks.
    private IScreenProjector? FindProjector() => Projector ?? Camera.FindMain(scene);

    /// <summary>Lays out every canvas for a screen size (the draw list calls this with the window's size).</summary>
    public void Layout(int width, int height)
    {
        var projector = new Lazy<IScreenProjector?>(FindProjector, LazyThreadSafetyMode.None);
        foreach (var c in Canvases) if (c.IsActiveAndEnabled) c.Layout(width, height, projector);
    }

    // Widgets may move, show or hide at any point of a frame, so every query lays out afresh.
    private void EnsureLayout() => Layout(Math.Max(1, Input.ScreenWidth), Math.Max(1, Input.ScreenHeight));

    /// <summary>The topmost widget that takes the pointer at a screen point, if any.</summary>
    public UiHit? Raycast(Vector2 screen)
    {
        EnsureLayout();
        var list = Canvases;
        for (int c = list.Count - 1; c >= 0; c--)
        {
            var canvas = list[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var nodes = canvas.Nodes;
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                var g = HitGraphic(nodes[i], screen);
                if (g != null) return new UiHit(g, canvas);
            }
        }
        return null;
    }

    /// <summary>Every widget that takes the pointer at a screen point, topmost first.</summary>
    public List<UiHit> RaycastAll(Vector2 screen)
    {
        EnsureLayout();
        var result = new List<UiHit>();
        var list = Canvases;
        for (int c = list.Count - 1; c >= 0; c--)
        {
            var canvas = list[c];
            if (!canvas.IsActiveAndEnabled) continue;
            for (int i = canvas.Nodes.Count - 1; i >= 0; i--)
                if (HitGraphic(canvas.Nodes[i], screen) is { } g) result.Add(new UiHit(g, canvas));
        }
        return result;
    }

    /// <summary>"Is any interface element under the pointer."</summary>
    public bool IsPointerOverUi() => !Input.PointerLocked && Raycast(Input.MousePosition) != null;

    public static bool IsPointerOverUi(Scene? scene) => scene != null && scene.GetSystem<UiSystem>()?.IsPointerOverUi() == true;

    private static UiGraphic? HitGraphic(in UiNode n, Vector2 p)
    {
        if (!n.BlocksRaycasts || !n.Rect.Contains(p)) return null;
        if (n.Image is { RaycastTarget: true } img && img.Enabled && !img.IsDestroyed) return img;
        if (n.Text is { RaycastTarget: true } txt && txt.Enabled && !txt.IsDestroyed) return txt;
        return null;
    }

    /// <summary>Routes this frame's pointer to the widgets; runs once per frame whichever canvas asks first.</summary>
    public void ProcessFrame()
    {
        long frame = scene.Runtime.Clock.FrameCount;
        if (processedFrame == frame) return;
        processedFrame = frame;
        var input = Input;
        var pos = input.MousePosition;
        var hit = input.PointerLocked ? null : Raycast(pos)?.Object;

        nextHovered.Clear();
        for (var o = hit; o != null; o = o.Parent)
            if (Has<IPointerEnterHandler>(o) || Has<IPointerExitHandler>(o)) nextHovered.Add(o);
        foreach (var o in hovered.ToArray())
            if (!nextHovered.Contains(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(new PointerEvent(pos, PointerButton.Left, hit)));
        foreach (var o in nextHovered.ToArray())
            if (!hovered.Contains(o)) Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(new PointerEvent(pos, PointerButton.Left, hit)));
        hovered.Clear();
        hovered.AddRange(nextHovered);

        for (int b = 0; b < 3; b++)
        {
            var e = new PointerEvent(pos, (PointerButton)b, hit);
            if (input.GetMouseButtonDown(b))
            {
                pressTarget[b] = Upward<IPointerDownHandler>(hit);
                upTarget[b] = Upward<IPointerUpHandler>(hit);
                clickTarget[b] = Upward<IPointerClickHandler>(hit);
                if (pressTarget[b] is { } p) Send<IPointerDownHandler>(p, h => h.OnPointerDown(e));
            }
            if (input.GetMouseButtonUp(b))
            {
                if (upTarget[b] is { } u) Send<IPointerUpHandler>(u, h => h.OnPointerUp(e));
                var click = clickTarget[b];
                if (click != null && Upward<IPointerClickHandler>(hit) == click) Send<IPointerClickHandler>(click, h => h.OnPointerClick(e));
                pressTarget[b] = upTarget[b] = clickTarget[b] = null;
            }
        }
    }

    private static SceneObject? Upward<T>(SceneObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent) if (Has<T>(o)) return o;
        return null;
    }

    private static bool Has<T>(SceneObject o) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && list[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static void Send<T>(SceneObject o, Action<T> call) where T : class
    {
        if (o.IsDestroyed) return;
        foreach (var c in o.Components.ToArray())
            if (c is T h && c.IsActiveAndEnabled) call(h);
    }

    /// <summary>The draw list of every canvas for a screen, bottom canvas first.</summary>
    public void BuildDrawList(UiDrawList list, int width, int height, FontChain fonts)
    {
        Layout(width, height);
        list.Clear();
        foreach (var c in Canvases)
            if (c.IsActiveAndEnabled) UiDrawListBuilder.Append(list, c, fonts);
    }

    public void FixedStep(float deltaTime) { }

    public void Unload()
    {
        canvases.Clear();
        hovered.Clear();
    }
}
