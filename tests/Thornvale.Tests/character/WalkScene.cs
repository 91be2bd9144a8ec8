/*
 * Builds a small field in code and loads it on a headless host, so a test gets a live player,
 * controls, camera and a post that can be used. The constructor registers Build as the source of
 * the scene, and loading that scene runs Build, which fills Player and Post. Tests then step Host
 * themselves and read Position, PostUses or ScreenOf.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>A flat field with the character, its controls and camera, a wall and a post to use, on the headless host.</summary>
public sealed class WalkScene
{
    public HeadlessHost Host { get; }
    public PlayerCharacter Player { get; private set; } = null!;
    public Selectable Post { get; private set; } = null!;
    public int PostUses;

    public WalkScene(bool navmesh = false)
    {
        Host = new HeadlessHost(frameTime: 0.02f);
        Host.Runtime.Scenes.Register(new CodeScene("Walk", 1, Build));
        Host.Load("Walk");
        // Player is set only once Load has run Build. Baking also waits for Load, since the ground
        // and wall must exist first.
        Player.use_navmesh = navmesh;
        if (navmesh) Navigation.Of(Host.Scene).Bake();
        Host.Step(2);
    }

    private void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Layer = Layers.Floor;
        ground.AddComponent(new MeshCollider { Mesh = Primitives.Plane(60f) });

        var wall = scene.CreateObject("Wall");
        wall.Transform.LocalPosition = new Vector3(0, 1, 10);
        wall.AddComponent(new BoxCollider { Size = new Vector3(20, 2, 1) });

        var post = scene.CreateObject("Post");
        post.Transform.LocalPosition = new Vector3(-6, 0.5f, 0);
        post.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 1, 0.4f) });
        Post = post.AddComponent(new Selectable { use_range = 1.5f });
        Post.onUse += _ => PostUses++;

        var controls = scene.CreateObject("Controls");
        controls.AddComponent<PlayerControls>();
        controls.AddComponent<PlayerControlsMouse>();

        // All components go on before scene.Add, so the player enters the scene complete.
        var player = new SceneObject("Player") { Tag = "Player" };
        player.AddComponent(new Rigidbody());
        player.AddComponent(new CapsuleCollider { Center = new Vector3(0, 1, 0), Radius = 0.4f, Height = 2f });
        Player = player.AddComponent(new PlayerCharacter());
        scene.Add(player);

        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // Eight up and eight back with a 45 degree pitch looks at the origin, where the player
        // starts. follow_offset repeats this vector, so the camera already stands at its follow
        // position.
        camera.Transform.LocalPosition = new Vector3(0, 8, -8);
        camera.Transform.LocalRotation = MathUtil.FromEuler(45, 0, 0);
        camera.AddComponent(new Camera());
        camera.AddComponent(new TheCamera { follow_offset = new Vector3(0, 8, -8) });
        scene.Add(camera);
    }

    public Vector3 Position => Player.Transform.Position;

    /// <summary>The screen point where a ground point shows, for taps.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.FindMain(Host.Scene)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
