using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class PrimitivesTests
{
    [Theory]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("capsule")]
    [InlineData("cone")]
    public void A_round_primitive_has_a_coarser_build_that_fills_about_the_same_box(string name)
    {
        var full = Primitives.Get(name)!;
        var coarse = Primitives.Coarse(full);

        Assert.True(coarse.Triangles.Length < full.Triangles.Length, $"{name}: {coarse.Triangles.Length / 3} triangles, full has {full.Triangles.Length / 3}");
        // Seen from afar it keeps its outline: the same box to within a few hundredths.
        Assert.True(Vector3.Distance(full.Bounds.Min, coarse.Bounds.Min) < 0.05f && Vector3.Distance(full.Bounds.Max, coarse.Bounds.Max) < 0.05f,
            $"{name}: {coarse.Bounds.Min}..{coarse.Bounds.Max}, full {full.Bounds.Min}..{full.Bounds.Max}");
        Assert.Same(coarse, Primitives.Coarse(full));
    }

    [Fact]
    public void Meshes_with_no_coarser_build_stay_themselves()
    {
        var own = new Mesh("own") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2] };
        Assert.Same(own, Primitives.Coarse(own));
        Assert.Same(Primitives.Get("cube"), Primitives.Coarse(Primitives.Get("cube")!));
        // A mesh built like a sphere but not the shared one is someone's own model.
        var lookalike = Primitives.Sphere(0.5f, 10, 7);
        Assert.Same(lookalike, Primitives.Coarse(lookalike));
    }
}
