using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The steps of the offer tests on the field: the screen's buttons pressed as a player does.</summary>
internal static class OfferSteps
{
    /// <summary>Taps the widget at its place on the screen.</summary>
    public static void Click(this CharacterWorld world, string path)
    {
        world.Host.Step();
        world.Host.Tap(world.Rect(path).Center);
    }

    public static UiRect Rect(this CharacterWorld world, string path) =>
        (world.UI.Object.Find(path) ?? throw new InvalidOperationException($"no {path}")).GetComponent<RectTransform>()!.ScreenRect;

    public static OfferInterlude Interlude(this CharacterWorld world) => world.UI.Object.GetComponentInChildren<OfferInterlude>(includeInactive: true)!;

    /// <summary>The night at 23:30 of day 4, with the night button up.</summary>
    public static void LateNight(this CharacterWorld world)
    {
        world.Data.day = 4;
        world.Data.day_time = 23.5f;
        world.Host.Step();
    }

    public static bool IsMorningOf(this CharacterWorld world, int day) => world.Data.day == day && MathF.Abs(world.Data.day_time - 6f) < 0.01f;

    public static bool IsStillLateNight(this CharacterWorld world) => world.Data.day == 4 && MathF.Abs(world.Data.day_time - 23.5f) < 0.01f;

    /// <summary>What the tip says, or nothing when none is up.</summary>
    public static string Tip(this CharacterWorld world) => world.TipShown ? world.TipText : "";

    public static SceneObject Tagged(this Scene scene, string name, string tag, Vector3 at)
    {
        var o = scene.CreateObject(name);
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<Selectable>();
        return o;
    }
}
