using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// Game days on the shipped island, headless and fast, with a seeded random player: walks, taps on the world and on
/// cells, attacks, crafting, and a save and a load every game hour. After each hour it checks what must always hold
/// and collects the faults as plain lines. Shared by the short test and the long bench run.
/// </summary>
public sealed class SoakRun : IDisposable
{
    /// <summary>The clock runs at this many times its normal speed: a game hour lasts 0.75 real seconds.</summary>
    public const float ClockSpeed = 200f;

    private const float FrameTime = 0.02f;
    private static readonly Key[] Walks = [Key.W, Key.A, Key.S, Key.D];

    private readonly string folder = Directory.CreateTempSubdirectory("thornvale-soak-").FullName;
    private readonly string before = Storage.DataFolder;
    private readonly Action<string> oldSink = Log.Sink;
    private readonly List<string> errors = new();
    private readonly Random player;
    private Vector3 low, high;

    public SoakRun(int seed)
    {
        player = new Random(seed);
        Storage.DataFolder = folder;
        SaveSystem.Reset();
        PlayerData.Unload();
        Preferences.DeleteAll();
        GameRandom.Seed(seed);
        Log.Sink = line =>
        {
            if (line.StartsWith("ERROR", StringComparison.Ordinal)) lock (errors) errors.Add(line);
        };
        var content = ShippedContent.Load();
        ContentStore.Current = content;
        Host = new HeadlessHost(1280, 720, frameTime: FrameTime, content: content);
        Host.Load("Island");
        Host.Step(3);
        // The island's extent: everything placed on it, with the beach round it.
        var placed = Host.Scene.Roots.Where(o => o.SceneId != null).Select(o => o.Transform.Position).ToList();
        low = placed.Aggregate(Vector3.Min) - new Vector3(40f, 0f, 40f);
        high = placed.Aggregate(Vector3.Max) + new Vector3(40f, 0f, 40f);
    }

    public HeadlessHost Host { get; }

    public List<string> Faults { get; } = new();

    public int HoursPlayed { get; private set; }

    private static PlayerData Record => PlayerData.Get()!;

    private float Now => Record.day * 24f + Record.day_time;

    /// <summary>Plays one game hour, saves, reads the file back, loads, and checks.</summary>
    public void PlayHour()
    {
        TheGame.Get()!.SetGameSpeedMultiplier(ClockSpeed);
        float end = Now + 1f;
        long frames = Host.Runtime.Clock.FrameCount;
        while (Now < end)
        {
            // A tap may land on the pause button or open a panel that stops the clock; the player goes back to play.
            if (TheGame.Get()!.IsPaused()) { TheGame.Get()!.Unpause(); }
            // Waking or standing up sets the clock back to its normal speed.
            TheGame.Get()!.SetGameSpeedMultiplier(ClockSpeed);
            if (Host.Runtime.Clock.FrameCount - frames > 4000) { Faults.Add($"hour {HoursPlayed}: the clock stalled at {Now}"); break; }
            Act();
        }
        Release();
        TheGame.Get()!.Save();
        CheckFile();
        PlayerData.Unload();
        SaveSystem.Unload();
        Host.Runtime.Scenes.Load("Island");
        Host.Step(3);
        HoursPlayed++;
        Check();
    }

    private void Release()
    {
        foreach (var key in Walks) Host.Input.Release(key);
        Host.Input.ReleaseButton(0);
    }

    private void Act()
    {
        var character = PlayerCharacter.Get();
        if (character == null || character.IsDead()) { Host.Step(); return; }
        switch (player.Next(8))
        {
            case 0 or 1:
                var key = Walks[player.Next(Walks.Length)];
                Host.Input.Hold(key);
                Host.Step(5 + player.Next(40));
                Host.Input.Release(key);
                break;
            case 2:
                Host.Tap(new Vector2(200 + player.Next(880), 150 + player.Next(420))); // the world, clear of the buttons
                Host.Step(player.Next(30));
                break;
            case 3 when InventoryBar.Get()?.GetSlot(player.Next(PlayerData.inventory_size)) is { } cell && cell.GetRect() is { } rect:
                Host.Tap(rect.ScreenRect.Center);
                Host.Step(10);
                break;
            case 4:
                character.AttackNearest();
                Host.Step(40);
                break;
            case 5:
                var recipes = CraftData.GetAll().Where(c => c is ItemData && character.CanCraft(c, false)).ToList();
                if (recipes.Count > 0) character.CraftCraftable(recipes[player.Next(recipes.Count)]);
                Host.Step(10);
                break;
            case 6:
                character.InteractWithNearest();
                Host.Step(30);
                break;
            default:
                Host.Step(10);
                break;
        }
    }

    private void CheckFile()
    {
        var path = Path.Combine(folder, "Island" + Record.filename + SaveSystem.Extension);
        var onDisk = File.ReadAllBytes(path);
        if (!onDisk.AsSpan().SequenceEqual(SaveFileWriter.ToBytes(Record)))
            Faults.Add($"hour {HoursPlayed}: the file differs from the record in memory");
        if (SaveFileReader.TryRead(onDisk, out var error) is not { } back)
            Faults.Add($"hour {HoursPlayed}: the file does not read back: {error}");
        else if (!SaveFileWriter.ToBytes(back).AsSpan().SequenceEqual(onDisk))
            Faults.Add($"hour {HoursPlayed}: the record read back writes differently");
    }

    private void Check()
    {
        var data = Record;
        var character = PlayerCharacter.Get()!;
        foreach (var (type, value) in data.attributes)
            if (character.GetAttribute(type) is { } def && (value < 0f || value > def.max_value + 0.001f || float.IsNaN(value)))
                Faults.Add($"hour {HoursPlayed}: {type} at {value} outside 0..{def.max_value}");
        foreach (var (cell, stack) in data.inventory.Concat(data.equipped_items))
            if (ItemData.Get(stack.item_id) is { } def && (stack.quantity < 1 || stack.quantity > def.inventory_max))
                Faults.Add($"hour {HoursPlayed}: cell {cell} holds {stack.quantity} {stack.item_id}");
        var terrain = Host.Scene.FindComponent<TerrainGenerator>()!;
        foreach (var thing in Host.Scene.FindComponents<Animal>().Select(a => (Name: a.Object.Name, a.Transform.Position))
                     .Concat(Item.GetAll().Where(i => i.Scene == Host.Scene && !i.IsDestroyed).Select(i => (Name: i.Object.Name, i.Transform.Position)))
                     .Append((Name: "Player", character.Transform.Position)))
        {
            var p = thing.Position;
            if (p.X < low.X || p.Z < low.Z || p.X > high.X || p.Z > high.Z) Faults.Add($"hour {HoursPlayed}: {thing.Name} off the island at {p}");
            else if (p.Y < terrain.GroundHeight(p.X, p.Z) - 0.5f) Faults.Add($"hour {HoursPlayed}: {thing.Name} below the ground at {p}");
        }
        lock (errors)
        {
            Faults.AddRange(errors.Select(e => $"hour {HoursPlayed}: logged {e}"));
            errors.Clear();
        }
    }

    public void Dispose()
    {
        Host.Runtime.Shutdown();
        Log.Sink = oldSink;
        PlayerData.Unload();
        SaveSystem.Reset();
        Storage.DataFolder = before;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
