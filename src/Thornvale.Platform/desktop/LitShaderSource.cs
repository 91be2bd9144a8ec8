/*
 * Holds the GLSL text from which the lit, depth and outline shaders are built. Vertex and Fragment
 * put the version line and the chosen defines ahead of a shared body, and both must be given the
 * same defines because these decide which values pass from one stage to the other. The depth and
 * outline pairs have no variants and carry their own version line. The outline's width is added
 * before the mvp transform, so it grows with the model's scale.
 */
namespace Thornvale.Platform;

/// <summary>The GLSL of the one lit shader, its shadow depth pass and the outline pass.</summary>
internal static class LitShaderSource
{
    /// <summary>The lit shader with its features switched on by defines (SHADOWS, TEXTURED, UNLIT, POINTS), so the
    /// software renderer, which runs both sides of a branch, pays only for what a draw uses.</summary>
    public static string Vertex(string defines) => "#version 330\n" + defines + VertexBody;

    /// <summary>
    /// GLSL wants the version line ahead of all other code, so the defines go second. Each define
    /// must end in a line break, or the next one or the body's first line would run into it.
    /// </summary>
    public static string Fragment(string defines) => "#version 330\n" + defines + FragmentBody;

    /// <summary>
    /// Lights both sides of the surface at each corner: fragSides.xy is the sky share and sun angle
    /// for the front, zw for the back. sunDir points away from the sun, hence the minus. Level
    /// ground under an overhead sun has n = (0, 1, 0) and f = 1, which gives (1.0, 1.0, 0.6, 0.0).
    /// A zero normal stays zero instead of being divided by its length, and gets 0.8 sky and no
    /// sun. The shadow lift is a direction, so it is halved like the position but not shifted by
    /// 0.5.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        out vec3 fragPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifndef UNLIT
        out vec4 fragSides;
        #endif
        #ifdef POINTS
        out vec3 fragNormal;
        #endif
        #ifdef SHADOWS
        out vec3 fragShadowPos;
        out vec3 fragShadowLift;
        #endif
        void main()
        {
            fragPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec3 n = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            float len = length(n);
            n = len > 0.0 ? n / len : vec3(0.0);
            #ifndef UNLIT
            // Sky light (from above, a little bounce from below) and the sun's angle, for the front and the back side:
            // lit per corner, which is exact on flat facets and costs the pixels nothing.
            float f = dot(n, -sunDir);
            fragSides = vec4(0.8 + 0.2 * n.y, max(f, 0.0), 0.8 - 0.2 * n.y, max(-f, 0.0));
            #endif
            #ifdef POINTS
            fragNormal = n;
            #endif
            #ifdef SHADOWS
            // The sun's view is orthographic, so its coordinates interpolate exactly across a triangle. Looking the
            // shadow up a little off the surface keeps lit faces free of speckles; the lift's side is chosen per pixel.
            fragShadowPos = (lightVP * vec4(fragPos, 1.0)).xyz * 0.5 + 0.5;
            fragShadowLift = (lightVP * vec4(n * 0.08, 0.0)).xyz * 0.5;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Picks the side to light, then applies shadow, point lights, emission and fog. mirror = 1
    /// swaps the meaning of gl_FrontFacing, for draws whose winding is reversed. Points outside the
    /// shadow map count as lit. The bias runs from 0.0025 at grazing sun to 0.0008 when facing it.
    /// Two of four texels lit at strength 0.8 give visible = 0.2 + 0.5 * 0.8 = 0.6. A point light
    /// at half its range falls to 0.25, and pointCount must not exceed the arrays' 8. Fog is off
    /// unless fogEnd exceeds fogStart, which also avoids dividing by zero; alpha is left alone.
    /// </summary>
    private const string FragmentBody = """
        in vec3 fragPos;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifndef UNLIT
        in vec4 fragSides;
        #endif
        #ifdef POINTS
        in vec3 fragNormal;
        uniform int pointCount;
        uniform vec3 pointPos[8];
        uniform vec3 pointColor[8];
        uniform float pointRange[8];
        #endif
        #ifdef SHADOWS
        in vec3 fragShadowPos;
        in vec3 fragShadowLift;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        uniform float shadowStrength;
        #endif
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPos;
        uniform float emission;
        uniform int mirror;
        out vec4 finalColor;

        #ifdef SHADOWS
        float litFraction(float facing, float side)
        {
            vec3 p = fragShadowPos + fragShadowLift * side;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - facing), 0.0008);
            // The four texels around the point: soft edges for a quarter of a wider filter's lookups.
            float lit = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                {
                    float depth = texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r;
                    lit += (p.z - bias > depth) ? 0.0 : 1.0;
                }
            return lit * 0.25;
        }
        #endif

        void main()
        {
            #ifdef TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #else
            vec4 base = colDiffuse * fragColor;
            #endif
            vec3 color = base.rgb;
            #ifndef UNLIT
            bool back = gl_FrontFacing == (mirror == 1);
            vec2 sides = back ? fragSides.zw : fragSides.xy;
            float facing = sides.y;
            float visible = 1.0;
            #ifdef SHADOWS
            // Faces turned from the sun get no sunlight, so their lookup result does not matter.
            visible = mix(1.0, litFraction(facing, back ? -1.0 : 1.0), shadowStrength);
            #endif
            vec3 light = ambientColor * sides.x + sunColor * (facing * visible);
            #ifdef POINTS
            vec3 n = normalize(back ? -fragNormal : fragNormal);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPos;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.25);
            }
            #endif
            color = base.rgb * (light + emission);
            #endif
            if (fogEnd > fogStart)
            {
                float f = clamp((length(viewPos - fragPos) - fogStart) / (fogEnd - fogStart), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Only the position matters here, so one program serves any mesh whatever its other
    /// attributes. The lit shader compares its own depth with the depth this pass stores, so both
    /// must use the same sun matrix.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant that carries no information; the depth written is the one the
    /// rasteriser works out, since the shader does not set its own.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>Draws the back faces pushed out along the normals in one colour: a silhouette around the object.</summary>
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform float outlineWidth;
        void main() { gl_Position = mvp * vec4(vertexPosition + normalize(vertexNormal) * outlineWidth, 1.0); }
        """;

    /// <summary>
    /// Light, fog, texture and vertex colours play no part, so the outline has the same colour at
    /// any distance and in shadow.
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse; }
        """;
}
