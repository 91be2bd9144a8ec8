using System.Numerics;
using System.Text.Json.Nodes;
using Thornvale.Platform;

namespace Thornvale.Authoring;

/// <summary>
/// Scatters the island's scene-placed objects where they belong: trees in the forest band, rocks on slopes and
/// high ground, bushes and grass in the meadow, crates on the beach. Repeatable from its seed.
/// </summary>
public sealed class IslandLayout
{
    public const int Seed = 7;
    public const float SlopeForRocks = 0.06f;

    private readonly IslandGround ground;
    private readonly IslandGroundQuery query;
    private readonly List<Placement> placed = new();

    public IslandLayout(IslandGround ground)
    {
        this.ground = ground;
        query = new IslandGroundQuery(ground);
    }

    public IReadOnlyList<Placement> Placed => placed;

    public static bool RockGround(IslandGroundQuery q, float x, float z) =>
        q.Biome(x, z) == IslandTerrain.Rock || (q.Biome(x, z) != IslandTerrain.Sand && q.Steepness(x, z) > SlopeForRocks);

    public IReadOnlyList<Placement> Build()
    {
        GameRandom.Seed(Seed);
        var start = PlayerStart();
        Add(new Placement("PlayerStart", "PlayerStart", start.position, start.rotation, Vector3.One) { Radius = 3f });

        Scatter("Tree", 120, 1.9f, (x, z) => query.Biome(x, z) == IslandTerrain.Forest && query.Steepness(x, z) < 0.3f,
            (name, p, i) => Upright(name, GameRandom.Value < 0.65f ? "PineTree" : "Tree", p, GameRandom.Range(0.85f, 1.3f)));
        Scatter("Rock", 60, 1.4f, (x, z) => RockGround(query, x, z), (name, p, i) =>
            Upright(name, "Rock", p, 1f) with
            {
                Scale = new Vector3(GameRandom.Range(1.3f, 2.4f), GameRandom.Range(0.9f, 1.6f), GameRandom.Range(1.3f, 2.4f)),
                Components = [Component("FacetShape", ("seed", i + 1))],
            });
        bool Meadow(float x, float z) => query.Biome(x, z) == IslandTerrain.Meadow && query.Steepness(x, z) < 0.2f;
        bool Beach(float x, float z) => query.Biome(x, z) == IslandTerrain.Sand;
        bool Land(float x, float z) => query.Biome(x, z) is IslandTerrain.Meadow or IslandTerrain.Forest or IslandTerrain.Sand;
        Scatter("BerryBush", 30, 1.3f, Meadow, (name, p, _) => Upright(name, "BerryBush", p, GameRandom.Range(0.9f, 1.2f)));
        Scatter("WildCarrot", 10, 0.8f, Meadow, (name, p, _) => Upright(name, "WildCarrot", p, 1f));
        Scatter("GrassPatch", 45, 2.2f, (x, z) => Meadow(x, z) && query.Steepness(x, z) < 0.1f, (name, p, _) => GrassPatch(name, p));
        Scatter("DigSpot", 8, 1.5f, (x, z) => Meadow(x, z) || Beach(x, z), (name, p, i) => Upright(name, "DigSpot", p, 1f) with
        {
            Components = [Buried(i)],
        });
        Scatter("Keygold", 6, 1f, Land, (_, p, _) => Upright("Keygold", "Keygold", p, 1f)); // the take rules know keys by this exact name
        Scatter("Stick", 10, 0.7f, (x, z) => Meadow(x, z) || query.Biome(x, z) == IslandTerrain.Forest, (name, p, _) => Upright(name, "Stick", p, 1f));
        Scatter("Stone", 10, 0.7f, Land, (name, p, i) => Upright(name, "Stone", p, GameRandom.Range(0.4f, 0.6f)) with
        {
            Components = [Component("FacetShape", ("seed", 500 + i), ("roughness", 0.2f), ("sink", 0.15f))],
        });
        Scatter("Note", 3, 1f, (x, z) => Meadow(x, z) || Beach(x, z), (name, p, _) => Upright(name, "Note", p, 1f));
        Scatter("SupplyCrate", 2, 2f, Beach, (name, p, _) => Upright(name, "SupplyCrate", p, 1f));
        Scatter("AbandonedChest", 1, 2f, (x, z) => query.Biome(x, z) == IslandTerrain.Forest && query.Steepness(x, z) < 0.15f,
            (name, p, _) => Upright(name, "AbandonedChest", p, 1f));
        Scatter("Totem", 1, 3f, (x, z) => Meadow(x, z) && query.Steepness(x, z) < 0.08f, (name, p, _) => Upright(name, "Totem", p, 1f));
        Scatter("Rabbit", 10, 1f, Meadow, (name, p, _) => Creature(name, "Rabbit", p));
        Scatter("Deer", 4, 2f, (x, z) => Meadow(x, z) || query.Biome(x, z) == IslandTerrain.Forest, (name, p, _) => Creature(name, "Deer", p));
        Scatter("Boar", 4, 1.8f, (x, z) => query.Biome(x, z) == IslandTerrain.Forest, (name, p, _) => Creature(name, "Boar", p));
        Scatter("Bird", 8, 0.8f, Land, (name, p, _) => Creature(name, "Bird", p));
        Scatter("WolfDen", 1, 4f, (x, z) => query.Biome(x, z) == IslandTerrain.Forest, (name, p, _) => Upright(name, "WolfDen", p, 1f));
        Scatter("RabbitBurrow", 1, 2f, Meadow, (name, p, _) => Upright(name, "RabbitBurrow", p, 1f));
        // Placed last, where there is room, so they move nothing the scatter put down.
        OldCamp(start);
        HuntingSpot(placed.First(o => o.Template == "RabbitBurrow").Position);
        return placed;
    }

    /// <summary>What each dig spot holds: the first a golden key, the others a little of everything.</summary>
    private static readonly string[][] BuriedLoot =
    [
        ["key_gold"],
        ["carrot_seed", "carrot_seed"],
        ["berry_seed", "berry_seed"],
        ["coconut", "coconut"],
        ["sapling", "flint"],
        ["bottle", "mushroom"],
        ["flint", "flint", "stone"],
        ["coconut", "carrot_seed"],
    ];

    private static JsonObject Buried(int i) => new()
    {
        ["$type"] = "Destructible",
        ["loots"] = new JsonArray(BuriedLoot[i % BuriedLoot.Length].Select(id => (JsonNode)JsonValue.Create(id)!).ToArray()),
    };

    /// <summary>
    /// An abandoned camp a few steps inland from the start: a burnt-out campfire to feed with wood, a straw bed, a
    /// bench, and the sticks and stones its owner left, enough with the beach's stone for a first axe and, with a
    /// tree's wood, a fire; the scattered ones lie a long walk away.
    /// </summary>
    private void OldCamp((Vector3 position, Quaternion rotation) start)
    {
        var inland = Vector3.Transform(Vector3.UnitZ, start.rotation);
        var side = Vector3.Cross(Vector3.UnitY, inland);
        var centre = start.position + inland * 9f;
        var fire = PlaceNear("OldCamp Campfire", "Campfire", centre, 1.2f, 0f,
            Built("campfire"), IslandLayout.Component("Firepit", ("start_fuel", 0f)));
        PlaceNear("OldCamp Bed", "Bed", fire + side * 3f, 1.4f, Yaw(inland),
            Built("bed"));
        PlaceNear("OldCamp Bench", "Bench", fire - side * 2.6f + inland * 0.5f, 1f, Yaw(side),
            Built("bench"));
        var pile = fire - inland * 2.2f - side * 1.2f;
        for (int i = 0; i < 2; i++)
            PlaceNear($"OldCamp Stick {i + 1}", "Stick", pile + side * (0.9f * i), 0.5f, 40f + 70f * i);
        for (int i = 0; i < 3; i++)
        {
            PlaceNear($"OldCamp Stone {i + 1}", "Stone", pile - inland * 1.2f + side * (0.9f * i), 0.5f, 25f + 110f * i,
                Component("FacetShape", ("seed", 600 + i), ("roughness", 0.2f), ("sink", 0.15f)));
            placed[^1] = placed[^1] with { Scale = new Vector3(0.5f) };
        }
    }

    /// <summary>A snare and a bait by the rabbits' burrow.</summary>
    private void HuntingSpot(Vector3 burrow)
    {
        var snare = PlaceNear("Hunt Snare", "Snare", burrow + new Vector3(3f, 0f, 0f), 0.8f, 0f, Built("snare"));
        PlaceNear("Hunt Bait", "Bait", snare + new Vector3(0f, 0f, 2.5f), 0.6f, 0f, Built("bait"), new JsonObject { ["$type"] = "UniqueID" });
    }

    private static JsonObject Built(string id) => new() { ["$type"] = "Construction", ["data"] = id };

    private static float Yaw(Vector3 dir) => MathF.Round(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI);

    /// <summary>
    /// The first dry, gentle spot clear of everything placed, searched outward from the wish in rings; fixed
    /// steps and no random draws, so the rest of the island stays as it was.
    /// </summary>
    private Vector3 PlaceNear(string name, string template, Vector3 wish, float radius, float yaw, params JsonObject[] components)
    {
        for (float r = 0f; r < 30f; r += 0.5f)
        {
            int steps = r == 0f ? 1 : (int)(r * 8f);
            for (int k = 0; k < steps; k++)
            {
                float a = MathF.Tau * k / steps;
                float x = MathF.Round(wish.X + MathF.Cos(a) * r, 2), z = MathF.Round(wish.Z + MathF.Sin(a) * r, 2);
                if (!query.IsDryLand(x, z, radius + 1f) || query.Steepness(x, z) > 0.12f) continue;
                if (placed.Any(o => Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(x, z)) < o.Radius + radius)) continue;
                var p = new Vector3(x, query.Height(x, z), z);
                Add(new Placement(name, template, p, MathUtil.FromEuler(0f, yaw, 0f), Vector3.One)
                {
                    Static = true,
                    Radius = radius,
                    Components = components.ToList(),
                });
                return p;
            }
        }
        throw new InvalidOperationException($"no room for {name} near {wish}");
    }

    private void Add(Placement p) => placed.Add(p);

    /// <summary>Random points on the island, kept where the test holds and clear of everything placed so far.</summary>
    private void Scatter(string kind, int count, float radius, Func<float, float, bool> fits, Func<string, Vector3, int, Placement> make)
    {
        int made = 0;
        for (int attempt = 0; attempt < 40000 && made < count; attempt++)
        {
            var d = GameRandom.InsideUnitCircle() * 118f;
            float x = MathF.Round(d.X, 2), z = MathF.Round(d.Y, 2);
            if (!query.IsDryLand(x, z, radius + 1f) || !fits(x, z)) continue;
            if (placed.Any(o => Vector2.Distance(new Vector2(o.Position.X, o.Position.Z), new Vector2(x, z)) < o.Radius + radius)) continue;
            var p = make($"{kind} {made + 1:000}", new Vector3(x, query.Height(x, z), z), made);
            Add(p with { Radius = radius });
            made++;
        }
        if (made < count) throw new InvalidOperationException($"only {made} of {count} {kind} places found");
    }

    /// <summary>A creature placed like any object, but not static: it walks or flies off, so its parts are never merged.</summary>
    private static Placement Creature(string name, string template, Vector3 p) => Upright(name, template, p, 1f) with { Static = false };

    private static Placement Upright(string name, string template, Vector3 p, float scale) =>
        new(name, template, p, MathUtil.FromEuler(0f, MathF.Round(GameRandom.Range(0f, 360f)), 0f), new Vector3(scale)) { Static = true };

    /// <summary>A grass disk laid on the slope it sits on, a hair above the ground.</summary>
    private Placement GrassPatch(string name, Vector3 p)
    {
        var normal = query.Normal(p.X, p.Z);
        var tilt = Quaternion.Normalize(FromTo(Vector3.UnitY, normal));
        var yaw = MathUtil.FromEuler(0f, MathF.Round(GameRandom.Range(0f, 360f)), 0f);
        return new Placement(name, "GrassPatch", p + new Vector3(0f, 0.1f, 0f), tilt * yaw, new Vector3(GameRandom.Range(0.8f, 1.3f))) { Static = true };
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float dot = Vector3.Dot(from, to);
        return axis.LengthSquared() < 1e-10f ? Quaternion.Identity : new Quaternion(axis, 1f + dot);
    }

    /// <summary>On the southern beach, facing inland.</summary>
    private (Vector3 position, Quaternion rotation) PlayerStart()
    {
        var direction = Vector2.Normalize(new Vector2(-0.25f, -1f));
        for (float r = 60f; r < 125f; r += 0.5f)
        {
            var p = direction * r;
            if (query.Height(p.X, p.Y) < IslandTerrain.SeaLevel + 0.5f)
            {
                var back = direction * (r - 3f);
                float x = MathF.Round(back.X, 2), z = MathF.Round(back.Y, 2);
                var inland = -new Vector3(direction.X, 0f, direction.Y);
                return (new Vector3(x, query.Height(x, z), z), MathUtil.LookRotation(inland));
            }
        }
        throw new InvalidOperationException("no beach on the south side");
    }

    internal static JsonObject Component(string type, params (string key, object value)[] fields)
    {
        var o = new JsonObject { ["$type"] = type };
        foreach (var (key, value) in fields)
            o[key] = value switch { int i => i, float f => f, string s => s, bool b => b, _ => throw new ArgumentException(key) };
        return o;
    }
}
