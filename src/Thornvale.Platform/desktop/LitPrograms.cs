#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>
/// The lit shader built once for each mix of its features, with the uniforms every draw shares set on all of them.
/// The software renderer pays for a feature on every pixel whether a branch takes it or not, so each draw picks the
/// build that has just the features it uses.
/// </summary>
internal sealed unsafe class LitPrograms : IDisposable
{
    [Flags]
    public enum Features { None = 0, Shadows = 1, Textured = 2, Unlit = 4, Points = 8 }

    private static readonly string[] Uniforms =
    [
        "sunDir", "sunColor", "shadowStrength", "ambientColor", "fogColor", "fogStart", "fogEnd", "viewPos", "emission",
        "pointCount", "pointPos", "pointColor", "pointRange", "shadowMap", "shadowTexel", "lightVP", "mirror",
    ];

    private readonly Dictionary<Features, (Shader shader, Dictionary<string, int> locs)> builds = new();

    public LitPrograms()
    {
        // Every mix of shadows, texture and point lights when lit; unlit surfaces have only the texture to choose.
        var mixes = Enumerable.Range(0, 8).Select(i => (Features)((i & 3) | (i & 4) << 1))
            .Concat([Features.Unlit, Features.Unlit | Features.Textured]);
        foreach (var f in mixes)
        {
            string defines = (f.HasFlag(Features.Shadows) ? "#define SHADOWS\n" : "") + (f.HasFlag(Features.Textured) ? "#define TEXTURED\n" : "") +
                             (f.HasFlag(Features.Unlit) ? "#define UNLIT\n" : "") + (f.HasFlag(Features.Points) ? "#define POINTS\n" : "");
            var shader = Raylib.LoadShaderFromMemory(LitShaderSource.Vertex(defines), LitShaderSource.Fragment(defines));
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(shader, "matModel");
            shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
            var locs = new Dictionary<string, int>();
            foreach (var name in Uniforms) locs[name] = Raylib.GetShaderLocation(shader, name);
            builds[f] = (shader, locs);
        }
    }

    /// <summary>The build for a draw; an unlit surface has no shadows to look up and no point lights.</summary>
    public Shader For(bool unlit, bool shadows, bool textured, bool points = false) =>
        builds[(unlit ? Features.Unlit : (shadows ? Features.Shadows : Features.None) | (points ? Features.Points : Features.None)) |
               (textured ? Features.Textured : Features.None)].shader;

    public void Set(string name, float v) => Each(name, (s, loc) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Float));

    public void Set(string name, int v) => Each(name, (s, loc) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Int));

    public void Set(string name, Vector3 v) => Each(name, (s, loc) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3));

    public void Set(string name, Matrix4x4 m) => Each(name, (s, loc) => Raylib.SetShaderValueMatrix(s, loc, m));

    public void Set(string name, Vector3[] values) => Each(name, (s, loc) =>
    {
        fixed (Vector3* p = values) Raylib.SetShaderValueV(s, loc, p, ShaderUniformDataType.Vec3, values.Length);
    });

    public void Set(string name, float[] values) => Each(name, (s, loc) =>
    {
        fixed (float* p = values) Raylib.SetShaderValueV(s, loc, p, ShaderUniformDataType.Float, values.Length);
    });

    /// <summary>Sets a value on one build only (what differs from draw to draw).</summary>
    public void SetOn(Shader shader, string name, float v)
    {
        int loc = Location(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Float);
    }

    public void SetOn(Shader shader, string name, int v)
    {
        int loc = Location(shader, name);
        if (loc >= 0) Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Int);
    }

    private int Location(Shader shader, string name)
    {
        foreach (var (s, locs) in builds.Values)
            if (s.Id == shader.Id) return locs[name];
        return -1;
    }

    private void Each(string name, Action<Shader, int> set)
    {
        foreach (var (s, locs) in builds.Values)
            if (locs[name] >= 0) set(s, locs[name]);
    }

    public void Dispose()
    {
        foreach (var (s, _) in builds.Values) Raylib.UnloadShader(s);
        builds.Clear();
    }
}
