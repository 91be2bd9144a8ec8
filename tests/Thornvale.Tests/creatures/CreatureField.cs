using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>
/// The character's flat field (shipped catalog, game loop, interface, the shipped character at the origin) with
/// shipped creatures put down on it. The clock runs at the game's own speed unless asked otherwise.
/// </summary>
internal sealed class CreatureField : IDisposable
{
    /// <summary>The game's own pace: 24 game seconds per real second.</summary>
    public const float GameHoursPerSecond = 24f / 3600f;

    private CreatureField(CharacterWorld world) => World = world;

    public CharacterWorld World { get; }

    public HeadlessHost Host => World.Host;

    public Scene Scene => World.Scene;

    public PlayerCharacter Player => World.Player;

    public PlayerData Data => World.Data;

    public static CreatureField Start(float hoursPerSecond = GameHoursPerSecond, Action<Scene>? build = null, Action<PlayerData>? record = null) =>
        new(CharacterWorld.Start(hoursPerSecond, build, record));

    public SceneObject Spawn(string template, Vector3 pos, float yaw = 0f) =>
        Scene.Spawn(World.Template(template), pos, MathUtil.FromEuler(0f, yaw, 0f));

    /// <summary>A shipped animal put down at the point, facing +z unless turned.</summary>
    public Animal Animal(string template, Vector3 pos, float yaw = 0f)
    {
        var animal = Spawn(template, pos, yaw).GetComponent<Animal>()!;
        Host.Step();
        return animal;
    }

    public Bird Bird(Vector3 pos, float yaw = 0f)
    {
        var bird = Spawn("Bird", pos, yaw).GetComponent<Bird>()!;
        Host.Step();
        return bird;
    }

    public void PlayerAt(Vector3 pos) => Player.Teleport(pos);

    public float Health => Data.GetAttributeValue(AttributeType.Health);

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds, failing with the description when it does not within the time.</summary>
    public void Within(float seconds, Func<bool> condition, string what) =>
        Host.WaitUntil(condition, (int)MathF.Ceiling(seconds / 0.02f), what);

    /// <summary>The item ids lying in this field.</summary>
    public List<string> Lying() => World.Lying().Select(i => i.data!.id).ToList();

    public void Dispose() => World.Dispose();
}
