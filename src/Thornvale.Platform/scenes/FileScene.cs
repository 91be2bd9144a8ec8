/*
 * Loads a scene from a JSON file in two stages. Open parses the file for its name and build index,
 * so the scene can be listed; Build parses it again and makes the objects, yielding progress after
 * each one. Problems in the content are gathered while reading, and the objects are added to the
 * scene only after every check has passed. If any problem was found, Build logs them all and
 * throws a ContentLoadException.
 */
using System.Text.Json;

namespace Thornvale.Platform;

/// <summary>
/// A scene file of assets/Scenes: its name, build index, render settings and objects. Building reads the objects
/// one step each so a background load shows progress.
/// </summary>
public sealed class FileScene : ISceneSource
{
    private readonly string path;
    private readonly FileContentStore store;

    private FileScene(string path, string name, int buildIndex, FileContentStore store)
    {
        this.path = path;
        this.store = store;
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    public int BuildIndex { get; }

    /// <summary>
    /// Reads only the head of the file (name and build index); none with an error line when unreadable. A developer
    /// scene is kept out of the build-index list whatever its file says.
    /// </summary>
    public static FileScene? Open(string path, FileContentStore store, bool developer = false)
    {
        // The whole file is parsed here, so broken JSON anywhere in it makes Open return null. A
        // root that is not an object, or a build_index that is not a number, raises
        // InvalidOperationException and ends the same way.
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), Options);
            var root = doc.RootElement;
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
                ? n.GetString()! : Path.GetFileNameWithoutExtension(path);
            // A missing index, or a number that is no 32-bit integer such as 1.5, becomes -1.
            // SceneManager compares only indexes from 0 up when it replaces scenes, so many scenes
            // can share -1.
            int index = root.TryGetProperty("build_index", out var b) && b.TryGetInt32(out var bi) ? bi : -1;
            if (developer && index >= 0)
            {
                Log.Error($"{Relative(store, path)}: build_index: a developer scene is loaded by name only, found {index}");
                index = -1;
            }
            return new FileScene(path, name, index, store);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            Log.Error($"{Relative(store, path)}: (file): cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Shared by Open and Build, so both accept the same files, with comments and trailing commas.
    /// </summary>
    internal static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// As an iterator it runs nothing until the first step, so its exceptions come out of the
    /// caller's MoveNext and not out of the call to Build.
    /// </summary>
    public IEnumerable<float> Build(Scene scene)
    {
        var errors = new ContentErrors(Relative(store, path));
        JsonDocument doc;
        // Parsed apart from the rest because C# allows no yield return inside a try block that has
        // a catch.
        try { doc = JsonDocument.Parse(File.ReadAllBytes(path), Options); }
        catch (Exception e) when (e is JsonException or IOException)
        {
            errors.Add("", $"not valid JSON: {e.Message}");
            throw Fail(errors);
        }
        // The document stays open across the yields, since the elements being read are valid only
        // until it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            // An unknown key counts as an error and fails the load, so a misspelt key does not go
            // unnoticed.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("name" or "build_index" or "render" or "objects" or "$comment"))
                    errors.Add(p.Name, "unknown key of a scene (name, build_index, render, objects)");
            if (root.TryGetProperty("render", out var render))
                new ValueReader(store, errors, null).Populate(scene.Render, render, "render");
            // One reader serves all the objects, so the paths it has met can be resolved together
            // at the end.
            var reader = new ObjectReader(store, errors);
            var built = new List<SceneObject>();
            if (root.TryGetProperty("objects", out var objects) && objects.ValueKind == JsonValueKind.Array)
            {
                int total = Math.Max(1, objects.GetArrayLength()), i = 0;
                foreach (var o in objects.EnumerateArray())
                {
                    var obj = reader.Read(o, $"objects[{i}]");
                    if (obj != null) built.Add(obj);
                    // One step per object, the unit a work budget counts.
                    yield return ++i / (float)total * 0.95f;
                }
            }
            else errors.Add("objects", "a scene needs a list of objects");
            // Ids must be unique over the whole scene, nested objects included, and differ by
            // case. Objects without an id are skipped.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            foreach (var o in built)
                foreach (var d in o.SelfAndDescendants())
                    if (d.SceneId != null && !ids.Add(d.SceneId)) errors.Add($"id {d.SceneId}", "two objects share this id");
            // Has to wait until all objects are read, as a path may point to one that comes later
            // in the file.
            reader.ResolvePaths(p => FindPath(built, p));
            // Checked only now, so one failed load reports every problem found and adds no objects
            // to the scene.
            if (errors.Any) throw Fail(errors);
            foreach (var o in built) scene.Add(o);
        }
        yield return 1f;
    }

    /// <summary>
    /// Forward slashes make the messages read the same on every platform.
    /// </summary>
    private static string Relative(FileContentStore store, string file) => Path.GetRelativePath(store.Root, file).Replace('\\', '/');

    private static SceneObject? FindPath(List<SceneObject> roots, string path)
    {
        // Splits off only the first name: "House/Door/Knob" looks for a root called House and
        // hands "Door/Knob" to its Find. The first root with that name is used.
        var parts = path.Split('/', 2);
        var root = roots.FirstOrDefault(r => r.Name == parts[0]);
        return root == null ? null : parts.Length == 1 ? root : root.Find(parts[1]);
    }

    private static ContentLoadException Fail(ContentErrors errors)
    {
        // Logs every line, then returns the exception for the caller to throw, so the compiler
        // sees that control ends there.
        errors.LogAll();
        return new ContentLoadException($"{errors.File} could not be loaded", errors.Lines.ToArray());
    }
}
