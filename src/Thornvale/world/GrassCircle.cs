/*
 * Builds a disk from one centre vertex and spokes running outward, each holding one vertex per
 * ring. GrassShape calls CreateMesh at creation and from RefreshMesh, so a later change to the
 * fields shows only after another refresh. GrassMesh.Finish adds the normals and tangents.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>A flat disk of grass on the object's horizontal plane: rings every <see cref="spacing"/>, <see cref="precision"/> sectors.</summary>
public sealed class GrassCircle : GrassShape
{
    public float radius = 1f;

    /// <summary>Target distance between rings.</summary>
    public float spacing = 1f;

    /// <summary>Number of sectors.</summary>
    public int precision = 10;

    public override Mesh CreateMesh()
    {
        var result = new Mesh("GrassMesh");
        if (precision <= 0 || radius < 0.01f || spacing < 0.01f) return result;
        // Rounded to whole rings, which are then spread evenly out to the rim: radius 2.5 with
        // spacing 1 gives 2 rings, 1.25 apart.
        int rings = Math.Max(1, (int)Math.Round(radius / spacing));
        int count = 1 + (precision + 1) * rings;
        var vertices = new Vector3[count];
        var uv = new Vector2[count];
        uv[0] = new Vector2(0.5f, 0.5f);
        // The last spoke repeats the first one's place, so the final sector needs no index
        // wrap-around.
        for (int s = 0; s <= precision; s++)
        {
            float angle = s * 2f * MathF.PI / precision;
            var direction = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            for (int k = 1; k <= rings; k++)
            {
                int i = 1 + s * rings + (k - 1);
                var p = direction * (radius * k / rings);
                vertices[i] = p;
                uv[i] = new Vector2(MathUtil.Clamp01(p.X / (2f * radius) + 0.5f), MathUtil.Clamp01(p.Z / (2f * radius) + 0.5f));
            }
        }
        var triangles = new int[((rings - 1) * 6 + 3) * precision];
        int t = 0;
        for (int s = 0; s < precision; s++)
        {
            // The innermost ring joins the centre with one triangle per sector; each further ring
            // adds two, wound to face up.
            triangles[t++] = 0; triangles[t++] = 1 + (s + 1) * rings; triangles[t++] = 1 + s * rings;
            for (int k = 1; k < rings; k++)
            {
                int i = 1 + s * rings + (k - 1), j = i + rings;
                triangles[t++] = i; triangles[t++] = j; triangles[t++] = i + 1;
                triangles[t++] = j; triangles[t++] = j + 1; triangles[t++] = i + 1;
            }
        }
        return GrassMesh.Finish(result, vertices, uv, triangles);
    }
}
