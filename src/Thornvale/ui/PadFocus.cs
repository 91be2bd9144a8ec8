using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Where the gamepad is on the screen: a frame over one item cell, crafting category, recipe, button of an open
/// menu or panel, or attribute bar. The d-pad moves it to the nearest such widget in its direction that shows and
/// is not covered; pressing acts as a tap on it would, so the bars' and menus' own rules apply. A cell's second
/// press is its right press, which opens the item's menu, and the focus goes into that menu.
/// </summary>
public class PadFocus : Component
{
    /// <summary>The frame drawn round the focused widget (on this object's canvas, drawn over the others); shown only while focusing.</summary>
    public SceneObject? frame;

    /// <summary>How far the frame stands out round the widget, in canvas units.</summary>
    public float frame_margin = 4f;

    public Component? focused;

    /// <summary>The widget to come back to when the menu the focus went into closes.</summary>
    public Component? before_menu;

    private readonly List<Component> candidates = new();
    private bool world_menu_was_open;
    private static PadFocus? instance;

    public static PadFocus? Get() => instance;

    protected internal override void OnCreated()
    {
        instance = this;
        frame?.SetActive(false);
    }

    protected internal override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public bool IsFocusing() => focused != null;

    public Component? GetFocused() => focused;

    // ---- moving ----

    /// <summary>A d-pad step (screen direction, y down). The first step only shows where the focus is.</summary>
    public void Move(Vector2 direction)
    {
        if (focused == null || !IsValid(focused))
        {
            Enter();
            return;
        }
        var next = Nearest(focused, direction);
        if (next != null) Focus(next);
    }

    /// <summary>Puts the focus on the screen: into an open menu, back where it was, on the first inventory cell, else on the first widget in reading order.</summary>
    public void Enter()
    {
        var target = FirstMenuButton(ActionSelector.Get()) ?? FirstMenuButton(ActionSelectorUI.Get());
        if (target == null && before_menu != null && IsValid(before_menu)) target = before_menu;
        if (target == null && InventoryBar.Get()?.GetSlot(0) is { } first && IsValid(first)) target = first;
        if (target == null)
        {
            Collect();
            foreach (var c in candidates)
            {
                if (target != null && !ReadsBefore(Rect(c), Rect(target))) continue;
                target = c;
            }
        }
        if (target != null) Focus(target);
    }

    public void Focus(Component target)
    {
        if (!IsMenuButton(target)) before_menu = target;
        SetFocused(target);
    }

    public void Leave() => SetFocused(null);

    private void SetFocused(Component? target)
    {
        if (focused is IPadFocusable old && old != target) old.SetPadFocus(false);
        focused = target;
        if (focused is IPadFocusable now) now.SetPadFocus(true);
    }

    // ---- pressing ----

    /// <summary>The action button: a tap on the focused widget.</summary>
    public void Press()
    {
        switch (focused)
        {
            case UiButton button: button.Click(); break;
            case ItemSlot slot: slot.onClick?.Invoke(slot.GetCraftable()); break;
            case CategorySlot category: category.onClick?.Invoke(category.group); break;
        }
    }

    /// <summary>The second button: a right press on the focused cell; the item menu it opens takes the focus.</summary>
    public void PressSecond()
    {
        switch (focused)
        {
            case ItemSlot slot:
                slot.onClickRight?.Invoke(slot.GetCraftable());
                var menu = ActionSelectorUI.Get();
                if (menu != null && menu.IsVisible() && menu.slot == slot && FirstMenuButton(menu) is { } button)
                {
                    before_menu = slot;
                    SetFocused(button);
                }
                break;
            case CategorySlot category: category.onClickRight?.Invoke(category.group); break;
        }
    }

    /// <summary>
    /// The cancel button: closes an open action menu (a tapped cell stays selected for a second tap; the mark of
    /// the cell whose menu it was goes), else takes the focus off the screen.
    /// </summary>
    public void Back()
    {
        bool closed = false;
        foreach (var menu in new ActionMenu?[] { ActionSelector.Get(), ActionSelectorUI.Get() })
        {
            if (menu == null || menu.Scene != Scene || !menu.IsVisible()) continue;
            menu.Hide();
            closed = true;
        }
        if (closed)
            foreach (var bar in new ItemSlotPanel?[] { InventoryBar.Get(), EquipBar.Get() })
                if (bar != null && bar.Scene == Scene) bar.selected_right_slot = -1;
        if (!closed) Leave();
        else if (focused != null && IsMenuButton(focused)) SetFocused(before_menu != null && IsValid(before_menu) ? before_menu : null);
    }

    // ---- every frame ----

    protected internal override void OnUpdate()
    {
        var pad = GamepadControls.Get();
        if (focused != null && pad != null && pad.Scene == Scene && !pad.IsUsingPad()) Leave(); // the mouse took over
        FollowWorldMenu(pad);
        if (focused != null && !IsValid(focused))
            SetFocused(before_menu != null && before_menu != focused && IsValid(before_menu) ? before_menu : null);
    }

    // The world menu opens after a walk the pad ordered; with the pad in hand the focus goes straight to it.
    private void FollowWorldMenu(GamepadControls? pad)
    {
        var menu = ActionSelector.Get();
        bool open = menu != null && menu.Scene == Scene && menu.IsVisible();
        if (open && !world_menu_was_open && pad != null && pad.IsUsingPad() && FirstMenuButton(menu) is { } button)
        {
            if (focused != null && !IsMenuButton(focused)) before_menu = focused;
            SetFocused(button);
        }
        world_menu_was_open = open;
    }

    protected internal override void OnLateUpdate() => PlaceFrame();

    private void PlaceFrame()
    {
        if (frame == null) return;
        var rect = focused != null ? Rect(focused) : null;
        frame.SetActive(rect != null);
        var own = frame.GetComponent<RectTransform>();
        if (rect == null || own == null) return;
        float scale = Math.Max(1e-4f, GetComponent<Canvas>()?.ScaleFactor ?? 1f);
        var r = rect.ScreenRect;
        own.AnchorMin = own.AnchorMax = own.Pivot = Vector2.Zero;
        own.AnchoredPosition = new Vector2(r.X / scale - frame_margin, r.Y / scale - frame_margin);
        own.Size = new Vector2(r.Width / scale + 2f * frame_margin, r.Height / scale + 2f * frame_margin);
    }

    // ---- what can take the focus ----

    private void Collect()
    {
        candidates.Clear();
        var scene = Scene!;
        var input = scene.Runtime.Input;
        // Lay out now, so every widget's place is this frame's.
        UiSystem.For(scene).Layout(Math.Max(1, input.ScreenWidth), Math.Max(1, input.ScreenHeight));
        foreach (var slot in scene.FindComponents<ItemSlot>()) Consider(slot);
        foreach (var category in scene.FindComponents<CategorySlot>()) Consider(category);
        foreach (var button in scene.FindComponents<UiButton>()) Consider(button);
        foreach (var bar in scene.FindComponents<IPadFocusable>()) if (bar is Component c) Consider(c);
    }

    private void Consider(Component c)
    {
        if (IsValid(c, candidate: true) && !candidates.Exists(o => o.Object == c.Object)) candidates.Add(c);
    }

    /// <summary>
    /// A widget that answers the pad: on, seen, not under another widget, and with something to do. One sliding
    /// in from off the screen may keep the focus, but is not yet a candidate to step to.
    /// </summary>
    public bool IsValid(Component c, bool candidate = false)
    {
        if (c.IsDestroyed || c.Scene != Scene || !c.IsActiveAndEnabled) return false;
        switch (c)
        {
            case UiButton button when !button.IsInteractable(): return false;
            case ItemSlot slot when slot.onClick == null: return false; // a picture, not a cell (the recipe panel's)
            case ItemSlot slot when slot.type == ItemSlotType.None && slot.GetCraftable() == null: return false; // no recipe in it
        }
        if (!IsOpen(c)) return false;
        var rect = Rect(c);
        if (rect == null || rect.ScreenRect.Width < 1f || rect.ScreenRect.Height < 1f || Alpha(c.Object) < 0.01f) return false;
        var centre = rect.ScreenRect.Center;
        var input = Scene!.Runtime.Input;
        // Off the screen: a bar sliding in keeps the focus it was given, but is no place to step to yet.
        if (centre.X < 0f || centre.Y < 0f || centre.X >= input.ScreenWidth || centre.Y >= input.ScreenHeight) return !candidate;
        var hit = UiSystem.For(Scene!).Raycast(centre);
        return hit != null && IsWithin(hit.Value.Object, c.Object);
    }

    private static RectTransform? Rect(Component c) => c.GetComponent<RectTransform>();

    // Menus fading out and crafting bars sliding away are closed, whatever they still show.
    private static bool IsOpen(Component c)
    {
        if (c.GetComponent<ActionSelectorButton>() != null && c.GetComponentInParent<ActionMenu>() is { } menu) return menu.IsVisible();
        if (c is CategorySlot && c.GetComponentInParent<CraftBar>() is { } bar) return bar.IsVisible();
        if (c is ItemSlot && c.GetComponentInParent<CraftSubBar>() is { } sub) return sub.IsVisible();
        return true;
    }

    private static float Alpha(SceneObject o)
    {
        float alpha = 1f;
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<OpacityGroup>() is { Enabled: true } g) alpha *= Math.Clamp(g.Alpha, 0f, 1f);
        return alpha;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    private static bool IsMenuButton(Component c) => c.GetComponent<ActionSelectorButton>() != null;

    private Component? FirstMenuButton(ActionMenu? menu)
    {
        if (menu == null || menu.Scene != Scene || !menu.IsVisible()) return null;
        foreach (var b in menu.ShownButtons())
            if (b.GetComponent<UiButton>() is { } button && button.IsActiveAndEnabled) return button;
        return null;
    }

    private static bool ReadsBefore(RectTransform? a, RectTransform? b)
    {
        if (a == null || b == null) return a != null;
        var (ra, rb) = (a.ScreenRect, b.ScreenRect);
        return ra.Y + 1f < rb.Y || (MathF.Abs(ra.Y - rb.Y) <= 1f && ra.X < rb.X);
    }

    /// <summary>
    /// The widget to go to from one in a direction: it must lie ahead, no farther to the side than ahead; the nearest
    /// wins, a sideways offset counting three times (so a step stays in its row or column while there is one).
    /// </summary>
    private Component? Nearest(Component from, Vector2 direction)
    {
        var fromRect = Rect(from);
        if (fromRect == null || direction == Vector2.Zero) return null;
        Collect();
        var d = Vector2.Normalize(direction);
        var a = fromRect.ScreenRect;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c.Object == from.Object) continue;
            var b = Rect(c)!.ScreenRect;
            var v = b.Center - a.Center;
            float along = Vector2.Dot(v, d);
            float side = SideGap(a, b, d);
            // Ahead, and within about half a right angle of the direction.
            if (along < 1f || side > along) continue;
            float score = along + 3f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    // How far apart two rectangles lie across the direction (0 when they overlap across it).
    private static float SideGap(UiRect a, UiRect b, Vector2 d)
    {
        var side = new Vector2(-d.Y, d.X);
        float aMin = Project(a, side, out float aMax), bMin = Project(b, side, out float bMax);
        return Math.Max(0f, Math.Max(aMin - bMax, bMin - aMax));
    }

    private static float Project(UiRect r, Vector2 axis, out float max)
    {
        float p0 = Vector2.Dot(new Vector2(r.X, r.Y), axis), p1 = Vector2.Dot(new Vector2(r.Right, r.Y), axis);
        float p2 = Vector2.Dot(new Vector2(r.X, r.Bottom), axis), p3 = Vector2.Dot(new Vector2(r.Right, r.Bottom), axis);
        max = Math.Max(Math.Max(p0, p1), Math.Max(p2, p3));
        return Math.Min(Math.Min(p0, p1), Math.Min(p2, p3));
    }
}
