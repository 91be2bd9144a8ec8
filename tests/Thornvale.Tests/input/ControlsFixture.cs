/*
 * Builds the input scene shared by the control tests and logs the mouse events it raises. Tests
 * drive Host.Input, step the host, and then read Events and Frames, two lists kept in step so that
 * the same index gives an event's name and its frame.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>A scene with the two control components and a camera 10 up and 10 back, looking at the origin.</summary>
internal sealed class ControlsFixture
{
    public readonly HeadlessHost Host;
    public PlayerControls Keys = null!;
    public PlayerControlsMouse Mouse = null!;
    public readonly List<string> Events = new();
    public readonly List<long> Frames = new();

    public ControlsFixture(Action<Scene>? build = null, int screenHeight = 720)
    {
        // Selectables from earlier tests sit in static registries and could otherwise be found by
        // this scene's controls.
        Selectable.ClearRegistries();
        Host = TestHosts.WithScene(scene =>
        {
            var cam = scene.CreateObject("Camera");
            cam.Tag = "MainCamera";
            cam.Transform.Position = new Vector3(0, 10, -10);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent(new Camera());
            var controls = scene.CreateObject("Controls");
            Keys = controls.AddComponent(new PlayerControls());
            Mouse = controls.AddComponent(new PlayerControlsMouse());
            // Runs last, so a test's additions find the camera and controls already in place.
            build?.Invoke(scene);
        });
        Host.Input.ScreenHeight = screenHeight;
        // Handlers are attached after the scene is built, so the log starts with the test's own
        // steps.
        Mouse.onClick += _ => Record("click");
        Mouse.onLongClick += _ => Record("long");
        Mouse.onHold += _ => Record("hold");
        Mouse.onClickFloor += _ => Record("floor");
        Mouse.onClickObject += (_, _) => Record("object");
        Mouse.onRightClick += _ => Record("right");
    }

    /// <summary>
    /// Computed on each read, so it follows a later change of screen size.
    /// </summary>
    public Vector2 Centre => new(Host.Input.ScreenWidth / 2f, Host.Input.ScreenHeight / 2f);

    private void Record(string what)
    {
        Events.Add(what);
        Frames.Add(Host.Frames);
    }

    public int Count(string what) => Events.Count(e => e == what);
}
