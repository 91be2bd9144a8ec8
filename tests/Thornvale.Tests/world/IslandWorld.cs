using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The shipped island on the headless host with a save folder of its own, and the steps of a play session.</summary>
public sealed class IslandWorld : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-world-").FullName;

    public IslandWorld()
    {
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
        GameRandom.Seed(5);
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        Host = new HeadlessHost(frameTime: 0.02f, content: content);
        Host.Load("Island");
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public PlayerData Record => PlayerData.Get()!;

    public PlayerCharacter Character => PlayerCharacter.Get()!;

    public void Dispose()
    {
        // Its objects leave the class-wide registries with the scene.
        Host.Runtime.Shutdown();
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = "";
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The placed object of that name, by the id it keeps across loads.</summary>
    public SceneObject Placed(string name) => Scene.Roots.First(o => o.Name == name && o.SceneId != null);

    public SceneObject? ById(string sceneId) => Scene.Roots.FirstOrDefault(o => o.SceneId == sceneId && !o.IsDestroyed);

    /// <summary>Puts the character and the camera a step away from the object and lets the world settle (and switch on there).</summary>
    public void StandBy(SceneObject target)
    {
        var p = target.Transform.Position + new Vector3(1.2f, 0.5f, 0f);
        Character.Teleport(p);
        TheGame.Get()!.CameraRig!.MoveToTarget(p);
        Host.Step(30);
    }

    /// <summary>The item of this island with the id (hosts of earlier tests may hold items under the same id).</summary>
    public Item? ItemByUID(string uid) => Item.GetAll().FirstOrDefault(i => i.Scene == Scene && !i.IsDestroyed && i.GetUID() == uid);

    public void Save() => TheGame.Get()!.Save();

    /// <summary>What the load button does: the record is read again from the file and the scene starts anew.</summary>
    public void Reload()
    {
        PlayerData.Unload();
        SaveSystem.Unload();
        Host.Runtime.Scenes.Load("Island");
        Host.Step(3);
    }

    public GroupData Group(string key) => Host.Content!.Find<GroupData>(key)!;

    public string TipText => TheUI.Get()!.texttip_text!.Text;
}
