/*
 * Writes small JSON files into a temporary folder and loads them through a FileContentStore,
 * checking the resulting definitions, templates and error lines. The nested sample types are what
 * the JSON fills; it names them in "$type", so the constructor registers this assembly before a
 * test loads anything. A test writes its files first, then creates the store, asks it for content
 * and reads Errors. Bad content shows up as errors and missing results, not exceptions. Log.Sink
 * is static, so it is redirected for the test and put back in Dispose.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class LoaderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("thornvale-assets-").FullName;
    private readonly List<string> logged = new();
    /// <summary>
    /// The initialiser runs before the constructor body, so this holds the sink from before the
    /// test; captured any later, it would be the test's own and Dispose would restore nothing.
    /// </summary>
    private readonly Action<string> oldSink = Log.Sink;

    public LoaderTests()
    {
        Log.Sink = logged.Add;
        // Lets the JSON name the types below. The names leave out the leading "Thornvale." and use
        // + before a nested type, so moving or renaming this class breaks the strings in the
        // tests.
        TypeNames.AddAssembly(typeof(LoaderTests).Assembly);
    }

    public void Dispose()
    {
        Log.Sink = oldSink;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Creates the folders on the way. The relative path matters beyond storage: its folder is what
    /// LoadAll is given, and error lines begin with it.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    public sealed class SampleGroup
    {
        public string id = "";
        public string title = "";
    }

    /// <summary>
    /// The values differ from their positions, so the number 10 in JSON can only mean Basic by
    /// value, not by index.
    /// </summary>
    public enum Kind { None = 0, Basic = 10, Tool = 20 }

    /// <summary>
    /// Has one field for each kind of value under test. The starting count of 3 is not zero, so a
    /// default that was kept can be told from a field that was cleared.
    /// </summary>
    public sealed class SampleDef
    {
        public string id = "";
        public int count = 3;
        public float weight;
        public Kind kind;
        public Vector3 offset;
        public Color tint = Color.White;
        public SampleGroup[] groups = [];
        public List<SampleDef> parts = new();
        public SampleDef? next;
        public int mask;
        public Curve? curve;
    }

    /// <summary>
    /// In template JSON, other and target are given as object paths, mesh and key as names. As
    /// other is a component and target an object, the same path "Top" must resolve to different
    /// things.
    /// </summary>
    public sealed class Marker : Component
    {
        public string label = "";
        public Marker? other;
        public SceneObject? target;
        public Mesh? mesh;
        public Quaternion turn = Quaternion.Identity;
        public Key key;
    }

    [Fact]
    public void Definitions_load_with_every_value_kind_and_shared_references()
    {
        Write("Groups/tools.json", """{ "$type": "Tests.Platform.LoaderTests+SampleGroup", "id": "tools", "title": "工具" }""");
        Write("Items/a.json", """
            { "$type": "Tests.Platform.LoaderTests+SampleDef", "id": "axe", "count": 7, "weight": 1.5, "kind": "Tool",
              "offset": [1, 2, 3], "tint": "#FF000080", "groups": ["tools"], "next": "stick", "mask": ["Floor", "Default"],
              "curve": { "keys": [[0, 0, 0, 0], [1, 1, 2, 2]] } }
            """);
        // Axe names stick as next and stick lists axe as a part, so whichever file is read first
        // refers to a definition not read yet.
        Write("Items/b.json", """{ "$type": "Tests.Platform.LoaderTests+SampleDef", "id": "stick", "kind": 10, "parts": ["axe"] }""");
        var store = new FileContentStore(root);

        var items = store.LoadAll<SampleDef>("Items");
        Assert.Empty(store.Errors);
        Assert.Equal(["axe", "stick"], items.Select(i => i.id));
        var axe = items[0];
        Assert.Equal((7, 1.5f, Kind.Tool, new Vector3(1, 2, 3)), (axe.count, axe.weight, axe.kind, axe.offset));
        // Hex 80 is 128, and 128 / 255 is 0.502, which matches 0.5 to two decimals.
        Assert.Equal(0.5f, axe.tint.A, 2);
        // Layer names become bits: Default is bit 0 and Floor bit 9, so 1 + 512 = 513.
        Assert.Equal(513, axe.mask);
        Assert.Equal(1f, axe.curve!.Evaluate(1f), 4);
        // The test had not loaded Groups before this line; the reference in axe brought the group
        // in, and loading the folder now must give the same object.
        Assert.Same(store.LoadAll<SampleGroup>("Groups")[0], axe.groups[0]);
        Assert.Same(items[1], axe.next);
        Assert.Same(axe, items[1].parts[0]);
        Assert.Equal(Kind.Basic, items[1].kind);
        Assert.Equal(3, items[1].count); // default kept
        // A second load hands out the same instance, which is what keeps references between
        // definitions valid.
        Assert.Same(axe, store.LoadAll<SampleDef>("Items")[0]);
    }

    /// <summary>
    /// Pairs broken JSON with the message fragments it must produce. The number of fragments is
    /// also the exact number of errors expected, so a further mistake in the JSON needs a fragment
    /// of its own.
    /// </summary>
    public static TheoryData<string, string[]> BrokenDefinitions => new()
    {
        { """{ "$type": "Tests.Platform.LoaderTests+SampleDef", "id": "x", "count": 1, """, ["not valid JSON"] },
        { """{ "id": "x" }""", ["needs \"$type\""] },
        { """{ "$type": "NoSuchThing" }""", ["no definition type named \"NoSuchThing\""] },
        { """{ "$type": "Tests.Platform.LoaderTests+SampleDef", "colour": 1, "count": "many" }""",
            ["colour: SampleDef has no field named \"colour\"", "count: expected a whole number"] },
        { """{ "$type": "Tests.Platform.LoaderTests+SampleDef", "next": "ghost", "kind": "Weapon", "offset": [1, 2] }""",
            ["next: no SampleDef named \"ghost\"", "kind: Kind has no value \"Weapon\"", "offset: expected 3 numbers"] },
    };

    [Theory]
    [MemberData(nameof(BrokenDefinitions))]
    public void A_broken_definition_is_left_out_and_every_problem_is_one_error_line_naming_file_and_property(string json, string[] problems)
    {
        Write("Items/bad.json", json);
        // A sound file beside the broken one shows that one bad definition does not stop the rest
        // of its folder from loading.
        Write("Items/good.json", """{ "$type": "Tests.Platform.LoaderTests+SampleDef", "id": "good" }""");
        var store = new FileContentStore(root);

        Assert.Equal(["good"], store.LoadAll<SampleDef>("Items").Select(i => i.id));
        Assert.Equal(problems.Length, store.Errors.Count);
        foreach (var problem in problems)
            Assert.Contains(store.Errors, line => line.StartsWith("Items/bad.json: ") && line.Contains(problem));
        Assert.All(logged.Where(l => l.StartsWith("ERROR")), l => Assert.DoesNotContain('\n', l));
        // Counts the log lines as well, so a problem kept in Errors but not logged, or logged
        // twice, fails.
        Assert.Equal(problems.Length, logged.Count(l => l.StartsWith("ERROR: Items/bad.json")));
    }

    [Fact]
    public void Templates_build_components_by_type_name_with_paths_and_nested_templates()
    {
        Write("Templates/Post.json", """
            { "name": "Post", "tag": "tree", "layer": "Floor", "rotation": [0, 90, 0],
              "components": [ { "$type": "Tests.Platform.LoaderTests+Marker", "label": "root", "other": "Top", "target": "Top", "mesh": "cube", "key": "Space" } ],
              "children": [ { "name": "Top", "position": [0, 2, 0], "components": [ { "$type": "Tests.Platform.LoaderTests+Marker", "label": "top", "enabled": false } ] } ] }
            """);
        // Fence uses Post as a child and lists a Marker again with only a new label. That entry
        // must change the Marker that came with Post, not add a second, and leave its other fields
        // as they were.
        Write("Templates/Fence.json", """
            { "children": [ { "template": "Post", "name": "Left", "position": [-1, 0, 0],
                              "components": [ { "$type": "Tests.Platform.LoaderTests+Marker", "label": "changed" } ] } ] }
            """);
        var store = new FileContentStore(root);
        var fence = store.FindTemplate("Fence");
        Assert.Empty(store.Errors);
        var left = fence!.Root.Find("Left")!;
        var marker = left.GetComponent<Marker>()!;
        Assert.Equal("changed", marker.label);
        Assert.Single(left.GetComponents<Marker>());
        // Paths resolve inside this copy of Post: "Top" is the child under Left, although Fence
        // itself has no child of that name.
        Assert.Same(left.Find("Top"), marker.target);
        Assert.Same(left.Find("Top")!.GetComponent<Marker>(), marker.other);
        Assert.False(marker.other!.Enabled);
        // Layer 9 is Floor, the same number that gives bit 9 in the mask of the definitions test.
        Assert.Equal((9, "tree", Key.Space), (left.Layer, left.Tag, marker.key));
        Assert.Same(Primitives.Get("cube"), marker.mesh);
        Assert.Equal(-1f, left.Transform.LocalPosition.X);
        Assert.Equal(90f, left.Transform.LocalEulerAngles.Y, 2);
    }

    /// <summary>
    /// The JSON has five separate mistakes, an unknown key, component type, field, path and mesh,
    /// the misspelt "lable" among them on purpose. Loading must go on after each to report all
    /// five, and a template with errors is returned as null.
    /// </summary>
    [Fact]
    public void A_template_with_bad_components_fields_and_paths_reports_them_all_and_is_not_given_out()
    {
        Write("Templates/Bad.json", """
            { "name": "Bad", "colour": 1,
              "components": [ { "$type": "Nope" }, { "$type": "Tests.Platform.LoaderTests+Marker", "lable": "x", "target": "Missing", "mesh": "teapot" } ] }
            """);
        var store = new FileContentStore(root);
        Assert.Null(store.FindTemplate("Bad"));
        Assert.Equal(5, store.Errors.Count);
        Assert.All(store.Errors, e => Assert.StartsWith("Templates/Bad.json: ", e));
        Assert.Contains(store.Errors, e => e.Contains("no component type named \"Nope\""));
        Assert.Contains(store.Errors, e => e.Contains("no field named \"lable\""));
        Assert.Contains(store.Errors, e => e.Contains("no object at path \"Missing\""));
        Assert.Contains(store.Errors, e => e.Contains("no mesh named \"teapot\""));
        Assert.Contains(store.Errors, e => e.Contains("colour: unknown key of an object"));
    }
}
