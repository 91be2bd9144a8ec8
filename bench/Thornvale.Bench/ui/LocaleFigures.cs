/*
 * Times a language switch on the gameplay screen, run on a headless host with its data in a
 * temporary folder. Run builds the scene, steps it a few frames, then hands the local Switch to
 * the timer; Switch flips a flag, applies that language and lays the screen out.
 */
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// Switching the language on the shipped gameplay screen: every text of the screen set again from the other table,
/// then the screen laid out anew at 1280x720. The two languages take turns.
/// </summary>
public static class LocaleFigures
{
    public const string Name = "locale.switch";

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!Name.StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith(Name, StringComparison.Ordinal)) yield break;
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        Storage.DataFolder = Directory.CreateTempSubdirectory("thornvale-bench-locale-").FullName;
        var template = content.FindTemplate("GameplayUI") ?? throw new InvalidOperationException("no GameplayUI template");
        var host = new HeadlessHost(1280, 720, 0.02f, content);
        host.Runtime.Scenes.Register(new CodeScene("LocaleBench", 0, scene =>
        {
            scene.CreateObject("Game").AddComponent<TheGame>();
            scene.CreateObject("Audio").AddComponent<TheAudio>();
            scene.Spawn(template);
        }));
        host.Load("LocaleBench");
        host.Step(5);
        var scene = host.Scene;
        var ui = scene.GetSystem<UiSystem>()!;
        bool english = false;
        void Switch()
        {
            english = !english;
            LanguageSwitch.Apply(english ? "en" : PlayerTexts.DefaultLanguage, scene);
            ui.Layout(1280, 720);
        }
        // Two calls apply "en" and then the default language, so each has been applied once before
        // the timing starts.
        Switch();
        Switch();
        // Hidden panels count too. With too few keyed texts the switch would have little to do and
        // the figure would mean nothing.
        if (scene.FindComponents<TableText>(includeInactive: true).Count < 40) throw new InvalidOperationException("the gameplay screen should name its texts by key");
        yield return (Name, Measure.MedianMs(Switch, shortMode ? 50 : 400), "ms");
        // The number of timed switches may be odd, so the static language is set back explicitly.
        PlayerTexts.Language = PlayerTexts.DefaultLanguage;
        host.Runtime.Shutdown();
        PlayerData.Unload();
    }
}
