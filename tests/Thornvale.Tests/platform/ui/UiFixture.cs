/*
 * Sets up a headless host with an empty scene and one canvas, and gives UI tests short calls to
 * place widgets, move the pointer, step frames and collect draw commands. Input set through MoveTo
 * or Host.Input takes effect when Step runs a frame. Widgets are placed in canvas units but the
 * pointer in screen pixels; the two agree at the default 1280x720 and differ at other scales.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

/// <summary>A headless scene with one canvas and helpers to place widgets in canvas units from the top left.</summary>
public sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        // The fixed 0.02 s frame lets tests turn durations into step counts; tween tests rely on
        // it.
        Host = new HeadlessHost(width, height, frameTime: 0.02f);
        Host.Runtime.Scenes.Register(new CodeScene("Ui", 0, _ => { }));
        // The scene must be loaded before the canvas is created, because Host.Scene supplies the
        // scene that holds it.
        Host.Load("Ui");
        Root = Host.Scene.CreateObject("Canvas");
        Canvas = Root.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public Scene Scene => Host.Scene;
    public UiSystem Ui => UiSystem.For(Scene);

    /// <summary>A widget anchored at the parent's top left, at x, y with size w, h.</summary>
    public SceneObject Box(string name, float x, float y, float w, float h, SceneObject? parent = null, bool image = true)
    {
        var o = Scene.CreateObject(name, parent ?? Root);
        var rt = o.AddComponent<RectTransform>();
        // With anchors and pivot all at zero, x and y are the offset of the widget's top left
        // corner from its parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.Size = new Vector2(w, h);
        if (image) o.AddComponent<UiImage>();
        return o;
    }

    public UiButton Button(string name, float x, float y, float w, float h, List<string> log, SceneObject? parent = null)
    {
        var o = Box(name, x, y, w, h, parent);
        var b = o.AddComponent<UiButton>();
        b.onClick.Add(() => log.Add($"click {name}"));
        return b;
    }

    /// <summary>
    /// Entries read like "down A Right"; enter and exit carry no button. Tests compare these
    /// strings exactly, so the wording is part of the contract.
    /// </summary>
    public UiPointerEvents Listen(SceneObject o, List<string> log)
    {
        var e = o.AddComponent<UiPointerEvents>();
        e.onPointerDown.Add(p => log.Add($"down {o.Name} {p.Button}"));
        e.onPointerUp.Add(p => log.Add($"up {o.Name} {p.Button}"));
        e.onClick.Add(p => log.Add($"click {o.Name} {p.Button}"));
        e.onPointerEnter.Add(_ => log.Add($"enter {o.Name}"));
        e.onPointerExit.Add(_ => log.Add($"exit {o.Name}"));
        return e;
    }

    public void MoveTo(float x, float y) => Host.Input.Pointer = new Vector2(x, y);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Press at a point, step, release, step.</summary>
    public void Click(float x, float y, int button = 0)
    {
        MoveTo(x, y);
        Host.Input.HoldButton(button);
        Step();
        Host.Input.ReleaseButton(button);
        Step();
    }

    /// <summary>
    /// Builds a fresh list from the current state without stepping a frame, so a test can see what
    /// a change does to drawing alone.
    /// </summary>
    public UiDrawList Draw(FontChain? fonts = null)
    {
        var list = new UiDrawList();
        Ui.BuildDrawList(list, Host.Input.ScreenWidth, Host.Input.ScreenHeight, fonts ?? FontChain.System);
        return list;
    }
}
