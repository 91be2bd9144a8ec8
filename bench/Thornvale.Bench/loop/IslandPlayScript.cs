using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// A minute of play on the island at 60 frames a second, the same on every host: the character walks a fixed
/// route of straight stretches, side steps and curves while the camera turns, the campfire burns and the afternoon
/// passes into dusk.
/// The clock is set each frame. The random generator is seeded so creatures wander the same way each run.
/// </summary>
public static class IslandPlayScript
{
    public const int Frames = 3600;
    public const float StartHour = 13f;
    public const float EndHour = 19f;
    public const int Seed = 11;
    public const float FireFuel = 20f;

    // (first frame, keys held from then on); the route repeats every 1200 frames.
    private static readonly (int frame, Key[] keys)[] Route =
    [
        (0, [Key.W]),
        (300, [Key.W, Key.E]),
        (340, [Key.W]),
        (720, [Key.D]),
        (780, [Key.W, Key.Q]),
        (820, [Key.W]),
        (1080, [Key.A, Key.E]),
        (1120, [Key.W]),
    ];

    private const int RouteLength = 1200;

    /// <summary>Seeds the generator before the island loads.</summary>
    public static void BeforeLoad() => GameRandom.Seed(Seed);

    /// <summary>Keeps the rain away for the minute (the weather would make runs differ) and feeds the campfire.</summary>
    public static void Begin(Scene scene)
    {
        var game = TheGame.Get() ?? throw new InvalidOperationException("the island has no game loop");
        game.StopRain();
        game.rain_probability = 0f;
        foreach (var fire in scene.FindComponents<Firepit>()) fire.AddFuel(FireFuel);
    }

    /// <summary>Holds the keys the route asks for at this frame of the minute and sets the clock to its hour (the
    /// game's own clock runs far slower than a minute from afternoon to dusk).</summary>
    public static void Apply(ScriptedInput input, int frame)
    {
        var record = PlayerData.Get() ?? throw new InvalidOperationException("the island has no save record");
        record.day_time = StartHour + (EndHour - StartHour) * frame / (Frames - 1);
        int at = frame % RouteLength;
        Key[]? keys = null;
        foreach (var (start, held) in Route)
            if (start <= at) keys = held;
        foreach (var k in (Key[])[Key.W, Key.A, Key.S, Key.D, Key.Q, Key.E])
            if (Array.IndexOf(keys!, k) < 0) input.Release(k);
            else input.Hold(k);
    }

    /// <summary>Throws unless the minute went as scripted: the clock at dusk and the campfire still burning.</summary>
    public static void Check(Scene scene)
    {
        var hour = PlayerData.Get()?.day_time ?? -1f;
        if (hour < EndHour - 0.5f || hour > EndHour + 0.5f) throw new InvalidOperationException($"the minute ended at hour {hour:0.0}, not at dusk");
        if (!scene.FindComponents<Firepit>().Any(f => f.IsOn())) throw new InvalidOperationException("no campfire burns");
    }
}
