/*
 * Measures how long ActionSelector.Show takes in a small headless scene. Build registers the
 * assets, sets the current content store and loads a scene with a camera, the menu template, a
 * character and two posts. Run then checks one opening, times many through Measure and shuts the
 * runtime down.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// Opening the shipped world action menu for an object with five actions, each asked whether it can be done now;
/// two such objects take turns so every opening fills the buttons anew.
/// </summary>
public static class ActionMenuFigures
{
    public const string Name = "actions.menu_open";

    // An action that is always possible and reads the object, as the real tests do.
    private sealed class Offer : SAction
    {
        /// <summary>
        /// Post never sets use_range, so the offers count as possible only while a new Selectable
        /// starts with a range above zero.
        /// </summary>
        public override bool CanDoAction(PlayerCharacter character, Selectable select) => select.use_range > 0f;
    }

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        // Either string may be the longer one: "actions" gets through, and so does a prefix that
        // extends the full name.
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        var host = Build(out var character, out var first, out var second);
        var menu = ActionSelector.Get()!;
        bool turn = false;
        void Open()
        {
            // Flipping first means that no two openings in a row, warm-up included, are for the
            // same post.
            turn = !turn;
            menu.Show(character, turn ? first : second, turn ? first.GetPosition() : second.GetPosition());
        }
        Open();
        if (menu.ShownButtons().Count() != 5) throw new InvalidOperationException("the menu should show the five actions");
        yield return (Name, Measure.MedianMs(Open, shortMode ? 300 : 2000), "ms");
        // Reached only when the caller asks for the next figure, so the clean-up is never part of
        // the timing.
        host.Runtime.Shutdown();
        PlayerData.Unload();
    }

    private static HeadlessHost Build(out PlayerCharacter character, out Selectable first, out Selectable second)
    {
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        PlayerData.NewGame();
        var template = content.FindTemplate("ActionSelector") ?? throw new InvalidOperationException("no ActionSelector template");
        var host = new HeadlessHost(1280, 720, 0.02f, content);
        // A lambda cannot capture out parameters, so the scene builder fills these locals and they
        // are handed over after the load.
        PlayerCharacter? player = null;
        Selectable? a = null, b = null;
        host.Runtime.Scenes.Register(new CodeScene("ActionMenuBench", 0, scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Tag = "MainCamera";
            camera.Transform.Position = new Vector3(0, 8, -8);
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent(new Camera());
            scene.Spawn(template);
            player = scene.CreateObject("Player").AddComponent<PlayerCharacter>();
            a = Post(scene, new Vector3(1f, 0f, 0f));
            b = Post(scene, new Vector3(-1f, 0f, 0f));
        }));
        host.Load("ActionMenuBench");
        host.Step(2);
        (character, first, second) = (player!, a!, b!);
        return host;
    }

    private static Selectable Post(Scene scene, Vector3 at)
    {
        var obj = scene.CreateObject("Post");
        obj.Transform.Position = at;
        var actions = Enumerable.Range(0, 5).Select(k => (SAction)new Offer { title = $"action {k}" }).ToArray();
        return obj.AddComponent(new Selectable { actions = actions });
    }
}
