using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests;

/// <summary>The world model of every shipped item: it loads, it can be seen and picked, and it lies on the ground.</summary>
public class ItemModelTests
{
    // Collider and renderers are authored by hand; a few millimetres of rounding are fine.
    private const float Margin = 0.02f;

    // Loaded once for all items: the cases only read it.
    private static readonly Lazy<FileContentStore> Shipped = new(ShippedContent.Load);

    public static TheoryData<string> ItemIds()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(AssetPaths.Root, "Items"), "*.json").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>The box around every renderer's vertices in world space (exact, not the looser box of boxes).</summary>
    private static Bounds RendererBounds(IReadOnlyList<MeshRenderer> renderers)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            var toWorld = r.Transform.LocalToWorld;
            foreach (var v in r.Mesh!.Vertices)
            {
                var p = Vector3.Transform(v, toWorld);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return Bounds.FromMinMax(min, max);
    }

    [Theory]
    [MemberData(nameof(ItemIds))]
    public void Every_item_has_a_model_that_lies_on_the_ground_inside_its_collider(string id)
    {
        var store = Shipped.Value;
        ContentStore.Current = store;
        var item = store.Find<ItemData>(id);
        Assert.NotNull(item);
        var template = item!.item_template;
        Assert.NotNull(template);
        Assert.Equal("Item_" + id, template!.Name);
        Assert.Same(template, store.FindTemplate(template.Name));
        Assert.Empty(store.Errors);

        var host = TestHosts.WithScene();
        var model = host.Scene.Spawn(template, Vector3.Zero, Quaternion.Identity);
        host.Step();

        // Picking up an object named "Keygold" counts a key instead of filling the inventory.
        Assert.Equal(id == "key_gold", model.Name == "Keygold");
        if (id == "key_gold") Assert.Equal("key", model.Tag);

        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.InRange(renderers.Count, 1, 8);
        Assert.All(renderers, r => Assert.True(r.Mesh != null && r.Material != null, $"{r.Object.Name} has no mesh or material"));
        var seen = RendererBounds(renderers);

        var collider = model.GetComponent<BoxCollider>();
        Assert.NotNull(collider);
        var box = collider!.Bounds;
        var slack = new Vector3(Margin);
        Assert.True(Vector3.Min(seen.Min, box.Min - slack) == box.Min - slack && Vector3.Max(seen.Max, box.Max + slack) == box.Max + slack,
            $"collider {box} does not hold the model {seen}");
        // Not much larger either, or taps beside the item would pick it.
        Assert.True(Vector3.Max(box.Size - seen.Size, Vector3.Zero).Length() < 0.1f, $"collider {box} is loose around {seen}");

        Assert.InRange(seen.Min.Y, -0.05f, 0.05f);
        float longest = MathF.Max(seen.Size.X, MathF.Max(seen.Size.Y, seen.Size.Z));
        Assert.InRange(longest, 0.2f, 0.8f);
    }
}
