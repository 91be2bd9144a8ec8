/*
 * Turns the built ground and the list of placements into the JSON text of one scene. ReadIds comes
 * first, to collect the ids of the previous file; Create then builds the tree of objects, and
 * ToText renders it. Create and ReadIdsFrom each walk their objects in order with a fresh IdKeys,
 * and ids survive a re-run only because both walks arrive at the same keys. Fixed objects such as
 * the sun and the sea carry no id and take no part in that.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Thornvale.Platform;

namespace Thornvale.Authoring;

/// <summary>
/// Writes assets/Scenes/Island.json: light, camera, render settings, the terrain, the waters and every placed
/// object with its unique id. Ids already in the file are kept by object name (and, for objects sharing a name,
/// by their order among them), so re-running never changes them.
/// </summary>
public static class IslandScene
{
    public const string Name = "Island";
    public const int BuildIndex = 1;

    /// <summary>
    /// Needs a placement named "PlayerStart", as First throws without one. It decides where Player
    /// and Main Camera stand, and the last loop also writes it as an object of its own.
    /// </summary>
    public static JsonObject Create(IslandGround ground, IReadOnlyList<Placement> placements, IReadOnlyDictionary<string, string> knownIds)
    {
        var ids = new IdAllocator(knownIds);
        // One instance serves the whole pass, since objects sharing a name are told apart by their
        // order. Putting a new object ahead of its namesakes therefore moves their ids along by
        // one.
        var keys = new IdKeys();
        var objects = new JsonArray
        {
            Plain("Sun", new Vector3(0f, 60f, 0f), MathUtil.FromEuler(50f, -30f, 0f),
                IslandLayout.Component("DirectionalLight", ("Intensity", 1.0f), ("ShadowStrength", 0.75f))),
            Template("Game", "GameLoop"),
            DataRoot(),
            Template("Controls", "Controls"),
            new JsonObject { ["name"] = "Navigation", ["components"] = new JsonArray(new JsonObject { ["$type"] = "NavigationSettings" }) },
            Camera(placements.First(p => p.Name == "PlayerStart")),
            Player(placements.First(p => p.Name == "PlayerStart")),
            Terrain(ground),
            Sea(),
            Water(ground.Lake, "lake", ids.For(keys.Next(ground.Lake.Name))),
        };
        // Keys are drawn in the order the objects are appended: lake, ponds, placements.
        // ReadIdsFrom meets them in that same order, so drawing a key out of turn could swap ids
        // between objects sharing a name.
        foreach (var pond in ground.Ponds) objects.Add(Water(pond, "pond", ids.For(keys.Next(pond.Name))));
        foreach (var p in placements) objects.Add(Placed(p, ids.For(keys.Next(p.Name))));
        return new JsonObject
        {
            ["name"] = Name,
            ["build_index"] = BuildIndex,
            ["render"] = new JsonObject
            {
                ["AmbientIntensity"] = 0.5f,
                ["AmbientColor"] = "#BFCFE6",
                ["SkyColor"] = "#8CC4EE",
                ["Fog"] = true,
                ["FogColor"] = "#B4D4EC",
                ["FogStart"] = 80f,
                ["FogEnd"] = 280f,
            },
            ["objects"] = objects,
        };
    }

    /// <summary>The ids of a scene file by object name; empty when there is no file yet.</summary>
    public static Dictionary<string, string> ReadIds(string path) =>
        File.Exists(path) ? ReadIdsFrom(JsonNode.Parse(File.ReadAllText(path))) : new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// A null root or one without an "objects" array gives an empty map. A key is drawn only for an
    /// object with both a name and an id, because Create draws keys only for objects it gives an
    /// id; counting the others would shift the order among namesakes.
    /// </summary>
    public static Dictionary<string, string> ReadIdsFrom(JsonNode? root)
    {
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        if (root?["objects"] is not JsonArray objects) return ids;
        var keys = new IdKeys();
        foreach (var o in objects)
            if (o?["name"]?.GetValue<string>() is { } name && o["id"]?.GetValue<string>() is { } id) ids[keys.Next(name)] = id;
        return ids;
    }

    public static string ToText(JsonObject scene) =>
        scene.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) + "\n";

    private static JsonObject Template(string name, string template) => new() { ["name"] = name, ["template"] = template };

    /// <summary>The content root, with the game's settings.</summary>
    private static JsonObject DataRoot() => new()
    {
        ["name"] = "Data",
        ["components"] = new JsonArray(new JsonObject { ["$type"] = "TheData", ["data"] = "game_data" }),
    };

    /// <summary>The game camera starts where it will follow the character from: behind and above the start.</summary>
    private static JsonObject Camera(Placement start)
    {
        // Measured along the world axes, without the start's rotation: a start at (10, 3, 20) puts
        // the camera at (10, 10, 11).
        var offset = new Vector3(0f, 7f, -9f);
        var eye = start.Position + offset;
        var o = Template("Main Camera", "CameraRig");
        o["position"] = Numbers(eye.X, eye.Y, eye.Z);
        return o;
    }

    private static JsonObject Player(Placement start)
    {
        var o = Template("Player", "Player");
        o["position"] = Numbers(start.Position.X, start.Position.Y, start.Position.Z);
        var q = start.Rotation;
        // Written as four numbers whatever the turn, while Rotation shortens a turn about y to
        // angles: 90 degrees about y gives 0, 0.707, 0, 0.707 here.
        o["rotation"] = Numbers(q.X, q.Y, q.Z, q.W);
        return o;
    }

    /// <summary>
    /// Reads the settings back from the very generator that made the ground, so the scene and the
    /// map file describe the same terrain. A setting changed in IslandTerrain needs no second edit
    /// here.
    /// </summary>
    private static JsonObject Terrain(IslandGround ground)
    {
        var g = ground.Generator;
        var s = g.TerrainSystem!;
        var generator = new JsonObject
        {
            ["$type"] = "TerrainGenerator",
            ["Seed"] = g.Seed,
            ["Scale"] = g.Scale,
            ["Octaves"] = g.Octaves,
            ["Persistance"] = g.Persistance,
            ["Lacunarity"] = g.Lacunarity,
            ["FalloffStrength"] = g.FalloffStrength,
            ["FalloffRamp"] = g.FalloffRamp,
            ["FalloffRange"] = g.FalloffRange,
            ["Offset"] = Numbers(g.Offset.X, g.Offset.Y),
            ["HeightMultiplier"] = g.HeightMultiplier,
            ["HeightCurve"] = new JsonArray(g.HeightCurve.Keys.Select(k => (JsonNode)Numbers(k.Time, k.Value, k.InTangent, k.OutTangent)).ToArray()),
            ["TerrainSystem"] = new JsonObject
            {
                ["Size"] = Numbers(s.Size.X, s.Size.Y),
                ["Resolution"] = new JsonObject { ["x"] = s.Resolution.x, ["y"] = s.Resolution.y },
                ["Interpolation"] = s.Interpolation,
                ["FilterMode"] = s.FilterMode.ToString(),
                ["ChunkSize"] = s.ChunkSize,
                ["MapFile"] = s.MapFile,
                ["CastShadows"] = s.CastShadows,
                ["Biomes"] = new JsonArray(s.Biomes.Select(b => (JsonNode)new JsonObject
                {
                    // Keeps seven characters, the length of the "#RRGGBB" form used for the render
                    // colours, and drops whatever follows.
                    ["Color"] = b.Color.ToHex()[..7],
                    ["StartHeight"] = b.StartHeight,
                    ["EndHeight"] = b.EndHeight,
                }).ToArray()),
            },
        };
        var o = Plain("Terrain", Vector3.Zero, Quaternion.Identity, generator);
        o["layer"] = "Floor";
        return o;
    }

    /// <summary>
    /// Unlike Water, this gets no collider, no Selectable and no id, so it draws no key either.
    /// </summary>
    private static JsonObject Sea()
    {
        var o = Plain("Sea", new Vector3(0f, IslandTerrain.SeaLevel, 0f), Quaternion.Identity,
            IslandLayout.Component("MeshRenderer", ("Material", "sea"), ("CastShadows", false), ("ReceiveShadows", false)),
            IslandLayout.Component("WaterSurface", ("width", 1100f), ("length", 1100f), ("spacing", 55f),
                ("wave_height", 0.35f), ("wave_length", 90f), ("wave_speed", 0.5f)));
        return o;
    }

    /// <summary>
    /// The material also decides the use: "lake" brings fishing and a stock of fish, any other
    /// value the refill of the can.
    /// </summary>
    private static JsonObject Water(WaterBody w, string material, string id)
    {
        float size = w.Radius * 2f;
        // Spacing is a quarter of the radius but at least 1.5: radius 5 would give 1.25 and gets
        // 1.5, radius 16 gets 4. The collider is a square as wide as the disk; being 0.1 thick and
        // centred 0.05 down, its top lies level with the surface.
        var o = Plain(w.Name, new Vector3(w.Centre.X, w.Level, w.Centre.Y), Quaternion.Identity,
            IslandLayout.Component("MeshRenderer", ("Material", material), ("CastShadows", false)),
            IslandLayout.Component("WaterSurface", ("radius", Round(w.Radius)), ("spacing", MathF.Max(1.5f, Round(w.Radius / 4f))),
                ("wave_height", 0.06f), ("wave_length", 7f)),
            new JsonObject { ["$type"] = "BoxCollider", ["Size"] = Numbers(size, 0.1f, size), ["Center"] = Numbers(0f, -0.05f, 0f), ["IsTrigger"] = true },
            WaterUse(fishing: material == "lake"),
            material == "lake" ? Fish() : Refill(),
            new JsonObject { ["$type"] = "UniqueID" });
        o["tag"] = "water";
        o["id"] = id;
        return o;
    }

    /// <summary>Water is walked to where it was tapped; the player drinks there and fishes in the lake.</summary>
    private static JsonObject WaterUse(bool fishing) => new()
    {
        ["$type"] = "Selectable",
        ["surface"] = true,
        ["use_range"] = 2.5f,
        ["groups"] = new JsonArray("water"),
        ["actions"] = fishing ? new JsonArray("drink", "fish") : new JsonArray("drink"),
    };

    /// <summary>The lake's fish, one more every few game hours up to its stock.</summary>
    private static JsonObject Fish() => Source("raw_fish", 6, 6f);

    /// <summary>
    /// The ponds fill the watering can: an object has one source, and filling from it hands out the source's item,
    /// so the ponds' source is the full can and the fish live in the lake.
    /// </summary>
    private static JsonObject Refill() => Source("watering_can", 5, 1f);

    /// <summary>
    /// The source starts full, as the stock is written both as the maximum and as the present
    /// count.
    /// </summary>
    private static JsonObject Source(string item, int stock, float hours) => new()
    {
        ["$type"] = "ItemProvider",
        ["item"] = item,
        ["item_max"] = stock,
        ["nb_item"] = stock,
        ["item_spawn_time"] = hours,
    };

    private static JsonObject Placed(Placement p, string id)
    {
        var o = new JsonObject { ["name"] = p.Name };
        if (p.Template != null) o["template"] = p.Template;
        if (p.Tag != null) o["tag"] = p.Tag;
        if (p.Static) o["static"] = true;
        o["id"] = id;
        o["position"] = Numbers(p.Position.X, p.Position.Y, p.Position.Z);
        o["rotation"] = Rotation(p.Rotation);
        // Equal factors shrink to one number, so (1.2, 1.2, 1.2) becomes 1.2 while (1, 2, 1) stays
        // an array of three.
        if (p.Scale != Vector3.One) o["scale"] = p.Scale.X == p.Scale.Y && p.Scale.Y == p.Scale.Z ? JsonValue.Create(Round(p.Scale.X)) : Numbers(p.Scale.X, p.Scale.Y, p.Scale.Z);
        // A JSON node can have only one parent, so the copies let the placement keep its own
        // components and be written again.
        if (p.Components.Count > 0) o["components"] = new JsonArray(p.Components.Select(c => (JsonNode)c.DeepClone()).ToArray());
        return o;
    }

    /// <summary>
    /// A zero position and an identity rotation are left out. The components go in uncloned, so
    /// each must be a new node without a parent.
    /// </summary>
    private static JsonObject Plain(string name, Vector3 position, Quaternion rotation, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name };
        if (position != Vector3.Zero) o["position"] = Numbers(position.X, position.Y, position.Z);
        if (rotation != Quaternion.Identity) o["rotation"] = Rotation(rotation);
        o["components"] = new JsonArray(components.Select(c => (JsonNode)c).ToArray());
        return o;
    }

    /// <summary>Turns about y alone are written in degrees, anything else as a quaternion.</summary>
    private static JsonArray Rotation(Quaternion q)
    {
        var e = MathUtil.ToEuler(q);
        var back = MathUtil.FromEuler(e);
        // The dot product is taken without its sign because q and -q are the same turn. Above
        // 0.999999 the two differ by less than about 0.16 degrees, which shows that the angles
        // really reproduce q before x and z are dropped.
        if (MathF.Abs(Quaternion.Dot(back, q)) > 0.999999f && MathF.Abs(e.X) < 1e-3f && MathF.Abs(e.Z) < 1e-3f)
            return Numbers(0f, Round(e.Y), 0f);
        // Bypasses Numbers to keep five decimals instead of three. The count of numbers tells the
        // forms apart: three are angles, four a quaternion.
        return new JsonArray(JsonValue.Create(Round(q.X, 5)), JsonValue.Create(Round(q.Y, 5)), JsonValue.Create(Round(q.Z, 5)), JsonValue.Create(Round(q.W, 5)));
    }

    /// <summary>
    /// Rounds each value to three decimals, so smaller differences between runs mostly leave the
    /// file's text unchanged.
    /// </summary>
    private static JsonArray Numbers(params float[] values) => new(values.Select(v => (JsonNode)JsonValue.Create(Round(v))!).ToArray());

    /// <summary>
    /// Halves go to the even digit: 0.0625 becomes 0.062. The invariant culture on both sides keeps
    /// a decimal comma of the machine's locale out of the round trip through text.
    /// </summary>
    private static float Round(float v, int digits = 3) => float.Parse(MathF.Round(v, digits).ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
