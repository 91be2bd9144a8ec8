using System.Text.Json;

namespace Thornvale.Platform;

/// <summary>
/// Definitions read from the JSON files under the assets folder (every folder but Scenes and Templates), each loaded
/// once, references between them resolved to the single loaded object. Templates and scenes are read from the same
/// folder on demand.
/// </summary>
public sealed class FileContentStore : IContentStore, IContentResolver
{
    private static readonly string[] ObjectFolders = ["Scenes", "Templates"];

    private sealed record Entry(string Folder, string RelativePath, string Key, object Definition);

    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, List<object>> byKey = new(StringComparer.Ordinal);
    private readonly HashSet<object> broken = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> errors = new();
    private readonly Dictionary<string, Template?> templates = new(StringComparer.Ordinal);
    private bool loaded;

    public FileContentStore(string root) => Root = root;

    public string Root { get; }

    /// <summary>Every error line of the files read so far.</summary>
    public IReadOnlyList<string> Errors => errors;

    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class
    {
        EnsureLoaded();
        var result = new List<T>();
        foreach (var e in entries)
            if (e.Folder == folder && e.Definition is T t && !broken.Contains(e.Definition)) result.Add(t);
        return result;
    }

    public object? FindDefinition(Type type, string key)
    {
        EnsureLoaded();
        if (!byKey.TryGetValue(key, out var list)) return null;
        foreach (var d in list) if (type.IsInstanceOfType(d)) return d;
        return null;
    }

    public T? Find<T>(string key) where T : class => FindDefinition(typeof(T), key) as T;

    /// <summary>The key a loaded definition goes by (its id, or its file's name), or null for one not from this store.</summary>
    public string? KeyOf(object definition)
    {
        EnsureLoaded();
        foreach (var e in entries)
            if (ReferenceEquals(e.Definition, definition)) return e.Key;
        return null;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!Directory.Exists(Root))
        {
            var missing = new ContentErrors(Root);
            missing.Add("", "the assets folder does not exist");
            Report(missing);
            return;
        }
        var files = Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(rel => rel.Contains('/') && Array.IndexOf(ObjectFolders, rel[..rel.IndexOf('/')]) < 0)
            .OrderBy(rel => rel, StringComparer.Ordinal)
            .ToList();

        // First make every definition, so references can point at any of them; then fill them in.
        var pending = new List<(Entry entry, JsonDocument doc, ContentErrors errs)>();
        foreach (var rel in files)
        {
            var errs = new ContentErrors(rel);
            var doc = Parse(Path.Combine(Root, rel), errs);
            if (doc == null) { Report(errs); continue; }
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                errs.Add("$type", "a definition file needs \"$type\"");
                Report(errs);
                continue;
            }
            var type = TypeNames.Find(typeName.GetString()!);
            if (type == null || type.IsAbstract || typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null)
            {
                errs.Add("$type", $"no definition type named \"{typeName.GetString()}\"");
                Report(errs);
                continue;
            }
            var definition = Activator.CreateInstance(type)!;
            string key = MemberMap.For(type).Has("id") && root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String
                ? id.GetString()!
                : Path.GetFileNameWithoutExtension(rel);
            var entry = new Entry(rel[..rel.IndexOf('/')], rel, key, definition);
            entries.Add(entry);
            if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<object>();
            list.Add(definition);
            pending.Add((entry, doc, errs));
        }
        foreach (var (entry, doc, errs) in pending)
        {
            new ValueReader(this, errs, null).Populate(entry.Definition, doc.RootElement, "");
            doc.Dispose();
            if (errs.Any)
            {
                broken.Add(entry.Definition);
                Report(errs);
            }
        }
    }

    private static JsonDocument? Parse(string path, ContentErrors errs)
    {
        try
        {
            return JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            errs.Add($"line {e.LineNumber + 1}", $"not valid JSON: {e.Message}");
        }
        catch (IOException e)
        {
            errs.Add("", $"cannot be read: {e.Message}");
        }
        return null;
    }

    private void Report(ContentErrors errs)
    {
        errs.LogAll();
        errors.AddRange(errs.Lines);
    }

    // ---- templates ----

    /// <summary>The template of assets/Templates/&lt;name&gt;.json, loaded once; none (with its errors logged) when broken.</summary>
    public Template? FindTemplate(string name)
    {
        if (templates.TryGetValue(name, out var known)) return known;
        var rel = $"Templates/{name}.json";
        var path = Path.Combine(Root, "Templates", name + ".json");
        if (!Storage.IsSafeFileName(name + ".json") || !File.Exists(path))
        {
            templates[name] = null;
            return null;
        }
        // Registered before reading, so a template may refer to itself.
        var root = new SceneObject(name);
        var template = new Template(name, root);
        templates[name] = template;
        var errs = new ContentErrors(rel);
        var doc = Parse(path, errs);
        if (doc != null)
        {
            using (doc)
            {
                var reader = new ObjectReader(this, errs);
                var built = reader.Read(doc.RootElement, "");
                if (built != null)
                {
                    if (!doc.RootElement.TryGetProperty("name", out _)) built.Name = name;
                    template.SetRoot(built);
                    reader.ResolvePaths(path => built.Find(path));
                }
            }
        }
        if (errs.Any)
        {
            Report(errs);
            templates[name] = null;
            return null;
        }
        return template;
    }

    /// <summary>The names of every template file.</summary>
    public IEnumerable<string> TemplateNames()
    {
        var dir = Path.Combine(Root, "Templates");
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension).OrderBy(n => n, StringComparer.Ordinal)!;
    }

    // ---- scenes ----

    /// <summary>The folder of scenes that take no part in play (previews, demos); they never have a build index.</summary>
    public const string DeveloperSceneFolder = "Dev";

    /// <summary>Every scene file of assets/Scenes: the scenes the game ships, with their build indexes.</summary>
    public IEnumerable<FileScene> Scenes() => OpenScenes(Path.Combine(Root, "Scenes"), developer: false);

    /// <summary>Every scene file of assets/Scenes/Dev, loadable by name only.</summary>
    public IEnumerable<FileScene> DeveloperScenes() => OpenScenes(Path.Combine(Root, "Scenes", DeveloperSceneFolder), developer: true);

    private IEnumerable<FileScene> OpenScenes(string dir, bool developer)
    {
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var scene = FileScene.Open(file, this, developer);
            if (scene != null) yield return scene;
        }
    }
}
