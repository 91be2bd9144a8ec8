/*
 * Measures a frame of a 300-widget interface and the measuring of 1,000 strings, by two routes.
 * BenchmarkDotNet calls Setup, which fills the instance fields, and then the two benchmark
 * methods. Run is static and builds its own host and strings instead. Both routes end in Frame and
 * MeasureAll, so they time the same work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>The interface's per-frame cost (layout, hit test, draw list) and text measuring.</summary>
[MemoryDiagnoser]
public class UiFigures
{
    private HeadlessHost host = null!;
    private UiSystem ui = null!;
    private readonly UiDrawList list = new();
    private string[] strings = null!;

    /// <summary>A bar of 100 slots, each a button with an icon and a quantity: 300 widgets.</summary>
    public static HeadlessHost ThreeHundredWidgets()
    {
        var host = new HeadlessHost(1920, 1080);
        host.Runtime.Scenes.Register(new CodeScene("Bench", 0, scene =>
        {
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            for (int i = 0; i < 100; i++)
            {
                // Twenty slots to a row, five rows, at steps of 60 by 70. Slot 47 is in column 7
                // of row 2, at (440, 160); the last one, 99, is at (1160, 300).
                var slot = Widget(scene, root, $"Slot{i}", new Vector2(20 + (i % 20) * 60, 20 + (i / 20) * 70), new Vector2(56, 56));
                slot.AddComponent<UiImage>().Color = new Color(0.2f, 0.25f, 0.3f);
                slot.AddComponent<UiButton>();
                var icon = Widget(scene, slot, "Icon", new Vector2(4, 4), new Vector2(48, 48));
                icon.AddComponent<UiImage>().FillMethod = i % 2 == 0 ? ImageFillMethod.Radial360 : ImageFillMethod.None;
                icon.GetComponent<UiImage>()!.FillAmount = 0.7f;
                var value = Widget(scene, slot, "Value", new Vector2(30, 36), new Vector2(26, 20));
                // Every third slot shows Chinese text and the others a number, from 7 in slot 1 to
                // 686 in slot 98, so both scripts are drawn.
                value.AddComponent<UiText>().Text = i % 3 == 0 ? "背包" : (i * 7).ToString();
                value.GetComponent<UiText>()!.FontSize = 16;
            }
        }));
        host.Load("Bench");
        host.Step();
        return host;
    }

    private static SceneObject Widget(Scene scene, SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = scene.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        // With anchors and pivot at one corner, pos is a plain offset from the parent's corner and
        // size is the widget's own.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = pos;
        rt.Size = size;
        return o;
    }

    /// <summary>Mixed tips, titles and numbers like the game shows.</summary>
    public static string[] MixedStrings(int count)
    {
        string[] parts = ["背包好像满了", "DAY 12", "6:05", "材料不足", "Stone Axe", "有收获！！", "好渴好饿", "体力值 -10", "Keep looking", "附近没有火堆"];
        // For i = 1 this joins part 1 and part 0 into "DAY 12 背包好像满了 1". The two indexes never
        // coincide, and the trailing number makes each string different.
        return Enumerable.Range(0, count).Select(i => $"{parts[i % parts.Length]} {parts[(i * 7 + 3) % parts.Length]} {i}").ToArray();
    }

    [GlobalSetup]
    public void Setup()
    {
        host = ThreeHundredWidgets();
        ui = UiSystem.For(host.Scene);
        strings = MixedStrings(1000);
        // Touched here so that the cost of a first access stays out of the measurements.
        _ = FontChain.System;
    }

    [Benchmark]
    public int Frame300Widgets() => Frame(ui, list);

    [Benchmark]
    public float Measure1000() => MeasureAll(strings);

    private static int Frame(UiSystem ui, UiDrawList list)
    {
        // In the grid's coordinates the point lies in slot 24, which spans x 260 to 316 and y 90
        // to 146.
        var hit = ui.Raycast(new Vector2(300, 100));
        ui.BuildDrawList(list, 1920, 1080, FontChain.System);
        return list.Commands.Count + (hit == null ? 0 : 1);
    }

    private static float MeasureAll(string[] strings)
    {
        // The sum is returned so that the measuring has a result that is used.
        float total = 0;
        var fonts = FontChain.System;
        foreach (var s in strings) total += TextLayout.Measure(fonts, s, 24f);
        return total;
    }

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode)
    {
        var h = ThreeHundredWidgets();
        var system = UiSystem.For(h.Scene);
        var drawList = new UiDrawList();
        var texts = MixedStrings(1000);
        _ = FontChain.System;
        // After other figures the JIT is still busy and would leave this code unoptimised for the short
        // budget; a warm-up of half a second lets it reach the code a game frame actually runs.
        WarmUp(() => { Frame(system, drawList); MeasureAll(texts); }, 500);
        yield return ("ui.frame_300_widgets", Measure.MedianMs(() => Frame(system, drawList)), "ms");
        yield return ("text.measure_1000", Measure.MedianMs(() => MeasureAll(texts)), "ms");
    }

    /// <summary>
    /// The clock is read between operations, so the last one may run past ms; with ms at zero none
    /// runs.
    /// </summary>
    private static void WarmUp(Action operation, double ms)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed.TotalMilliseconds < ms) operation();
    }
}
