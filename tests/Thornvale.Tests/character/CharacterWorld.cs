using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// A flat field with the shipped catalog, the game loop, the gameplay interface, the controls, a camera and the
/// shipped character at the origin, on the headless host. The clock runs one game hour per real second unless
/// asked otherwise, so rates per hour can be read off whole seconds. Log lines are kept for the test.
/// </summary>
internal sealed class CharacterWorld : IDisposable
{
    private readonly string folder;
    private readonly Action<string> oldSink = Log.Sink;

    public readonly List<string> Logged = new();

    private CharacterWorld(string folder, HeadlessHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public PlayerCharacter Player => PlayerCharacter.Get()!;

    public PlayerData Data => PlayerData.Get()!;

    public TheGame Game => TheGame.Get()!;

    public TheUI UI => TheUI.Get()!;

    public static CharacterWorld Start(float hoursPerSecond = 1f, Action<Scene>? build = null, Action<PlayerData>? record = null)
    {
        var folder = GameStatics.Fresh("thornvale-character-");
        // Objects of scenes earlier tests left open must not answer this world's nearest-object queries.
        Selectable.ClearRegistries();
        GameRandom.Seed(3);
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        if (record != null)
        {
            // A record already in memory is the one the game goes on with, as after a load.
            PlayerData.NewGame();
            record(PlayerData.Get()!);
        }
        var host = new HeadlessHost(frameTime: 0.02f, content: content);
        var world = new CharacterWorld(folder, host);
        Log.Sink = world.Logged.Add;
        SaveSystem.ActiveSceneName = () => host.Runtime.Scenes.ActiveName;
        host.Runtime.Scenes.Register(new CodeScene("Field", 5, scene =>
        {
            // game_time_mult is game seconds per real second at normal speed.
            scene.CreateObject("Data").AddComponent(new TheData { data = new GameData { game_time_mult = hoursPerSecond * 3600f } });
            scene.CreateObject("Game").AddComponent<TheGame>();
            scene.CreateObject("Audio").AddComponent<TheAudio>();
            scene.Spawn(Template(content, "GameplayUI"));
            scene.Spawn(Template(content, "Controls"));

            var ground = scene.CreateObject("Ground");
            ground.Layer = Layers.Floor;
            ground.AddComponent(new MeshCollider { Mesh = Primitives.Plane(60f) });

            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
            camera.Transform.LocalPosition = new Vector3(0, 8, -8);
            camera.Transform.LocalRotation = MathUtil.FromEuler(45, 0, 0);
            camera.AddComponent(new Camera());
            camera.AddComponent(new TheCamera { follow_offset = new Vector3(0, 8, -8) });
            scene.Add(camera);

            var player = scene.Spawn(Template(content, "Player"), Vector3.Zero, Quaternion.Identity);
            player.GetComponent<PlayerCharacter>()!.use_navmesh = false;
            build?.Invoke(scene);
        }));
        host.Load("Field");
        // The game opens with a fade from black; play starts once it is gone.
        host.StepUntil(() => BlackPanel.Get() is not { } fade || !fade.Object.ActiveInHierarchy, 200);
        return world;
    }

    private static Template Template(FileContentStore content, string name) =>
        content.FindTemplate(name) ?? throw new InvalidOperationException($"no {name} template");

    public Template Template(string name) => Template(Host.Content!, name);

    public static ItemData Item(string id) => ItemData.Get(id) ?? throw new InvalidOperationException($"no item {id}");

    /// <summary>A shipped item template lying at a point, as the designers place one.</summary>
    public Item Place(string template, Vector3 pos)
    {
        var obj = Scene.Spawn(Template(template), pos, Quaternion.Identity);
        return obj.GetComponent<Item>()!;
    }

    /// <summary>Fills every inventory cell with a full stack, so nothing else fits.</summary>
    public void FillInventory(string item_id = "stone")
    {
        var stack = Item(item_id).inventory_max;
        for (int slot = 0; slot < PlayerData.inventory_size; slot++) Data.AddItemAt(item_id, slot, stack, 0f);
    }

    /// <summary>The items lying in this field (other tests' scenes may still hold some of their own).</summary>
    public IEnumerable<Item> Lying() => Thornvale.Item.GetAll().Where(i => i.Scene == Scene && !i.IsDestroyed && i.Object.ActiveInHierarchy).ToList();

    public IEnumerable<Item> Lying(string id) => Lying().Where(i => i.data?.id == id);

    public string TipText => UI.texttip_text?.Text ?? "";

    public bool TipShown => UI.textTip?.IsVisible() ?? false;

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.FindMain(Scene)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Host.Runtime.Shutdown();
        GameStatics.Restore(folder);
    }
}
