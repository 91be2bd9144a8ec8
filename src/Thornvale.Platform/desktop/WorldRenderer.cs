/*
 * Renders a scene in one frame, and single models into icon pictures. Draw syncs the static
 * batches, sorts the remaining renderers into lists, fills the shadow map from the sun, then draws
 * chunks, opaque parts, transparent parts and outlines in a mirrored 3D pass. SetSurface chooses
 * the shader build for the lit draws from state the earlier steps leave in fields: the light
 * matrix, the shadow area, the shadow flag and the point lights. RenderIcon uses the same lit
 * material and uniforms with its own fixed lighting, so it must run outside Draw.
 */
#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Thornvale.Platform;

/// <summary>Draws a scene's renderers with the lit shader: a shadow pass from the sun, then the world, outlines, transparent parts.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// Half the side of the square the sun's view covers: 45 gives a shadow map 90 units across.
    /// </summary>
    private const float ShadowExtent = 45f;
    private const int MaxPointLights = 8;

    /// <summary>How far from the eye small parts still cast shadows.</summary>
    private const float SmallShadowReach = 35f;

    /// <summary>Static chunks farther than this draw their round parts with fewer facets.</summary>
    private const float FarDetail = 70f;

    /// <summary>
    /// Shared with the batcher, which uploads its merged meshes under this cache's tracking and
    /// releases them through it.
    /// </summary>
    private readonly GpuCache gpu = new();
    private readonly StaticBatcher batcher;
    private readonly LitPrograms lit = new();
    private readonly Shader depth, outline;
    private RlMaterial litMaterial, depthMaterial, outlineMaterial;
    private readonly int outlineWidthLoc;
    private RenderTexture2D shadowTarget;
    /// <summary>
    /// The size last tried, kept even when loading failed, so a failure is not retried each frame
    /// but only when another size is asked for.
    /// </summary>
    private int shadowSize;
    private readonly List<MeshRenderer> opaque = new(), transparent = new(), outlined = new();
    /// <summary>
    /// Written by DrawShadowMap, then read by DrawIndexRun while the map is drawn and by the lit
    /// shader when it looks the map up.
    /// </summary>
    private Matrix4x4 lightViewProj;
    /// <summary>
    /// Lets SetSurface choose shadowed builds; Draw sets it to whether a map was made, and
    /// RenderIconRaw turns it off.
    /// </summary>
    private bool shadowsInPass;
    private Frustum shadowArea;
    private readonly List<StaticBatcher.Chunk> visibleChunks = new();
    private readonly Vector3[] pointPos = new Vector3[MaxPointLights], pointColor = new Vector3[MaxPointLights];
    private readonly float[] pointRange = new float[MaxPointLights];
    private int pointCount;

    /// <summary>
    /// Counts the draws of the last Draw call, shadow pass included; icons are not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    public WorldRenderer()
    {
        batcher = new StaticBatcher(gpu);
        depth = Raylib.LoadShaderFromMemory(LitShaderSource.DepthVertex, LitShaderSource.DepthFragment);
        outline = Raylib.LoadShaderFromMemory(LitShaderSource.OutlineVertex, LitShaderSource.OutlineFragment);
        outlineWidthLoc = Raylib.GetShaderLocation(outline, "outlineWidth");
        litMaterial = Raylib.LoadMaterialDefault();
        // Just a starting value: SetSurface puts in the right build before a lit mesh is drawn.
        litMaterial.Shader = lit.For(false, false, false);
        depthMaterial = Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        outlineMaterial = Raylib.LoadMaterialDefault();
        outlineMaterial.Shader = outline;
    }

    /// <summary>A shadow map of the size the plan asks for, made when the size changes; false when there is none.</summary>
    private bool EnsureShadowTarget(int size)
    {
        // The old map is kept while shadows are off, so going from 2048 to 0 and back to 2048
        // loads nothing new.
        if (size <= 0) return false;
        if (size != shadowSize)
        {
            UnloadShadowTarget();
            shadowTarget = LoadShadowTarget(size);
            shadowSize = size;
        }
        return shadowTarget.Id != 0;
    }

    private void UnloadShadowTarget()
    {
        // Id 0 means there is no target. The field is reset below, so a second call does nothing.
        if (shadowTarget.Id == 0) return;
        Rlgl.UnloadTexture(shadowTarget.Depth.Id);
        Rlgl.UnloadFramebuffer(shadowTarget.Id);
        shadowTarget = default;
    }

    private static RenderTexture2D LoadShadowTarget(int size)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return target;
        Rlgl.EnableFramebuffer(target.Id);
        // The false asks for a texture rather than a renderbuffer, because the lit shader has to
        // sample the depth later.
        target.Depth = new Texture2D { Id = Rlgl.LoadTextureDepth(size, size, false), Width = size, Height = size, Format = (PixelFormat)19, Mipmaps = 1 };
        // The pass reads its viewport size from the colour texture, which a depth-only target lacks.
        target.Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Log.Error("Shadow map framebuffer is not complete; drawing without shadows");
            Rlgl.UnloadFramebuffer(target.Id);
            return default;
        }
        return target;
    }

    private void SetLit(string name, float v) => lit.Set(name, v);
    private void SetLit(string name, int v) => lit.Set(name, v);
    private void SetLit(string name, Vector3 v) => lit.Set(name, v);

    private static Vector3 Rgb(Color c, float k = 1f) => new(c.R * k, c.G * k, c.B * k);

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Draw(Scene scene, int width, int height)
    {
        DrawCalls = 0;
        var settings = scene.Render;
        var camera = Camera.FindMain(scene);
        Raylib.ClearBackground(ToRl(settings.SkyColor));
        // The background is cleared before this check, so a scene without a camera still shows its
        // sky colour.
        if (camera == null) return;
        var world = RenderWorld.Of(scene);
        // Sync comes before Sort, which leaves out batched renderers, and before both passes,
        // which draw the chunks' meshes.
        batcher.Sync(world);
        var sun = world.Sun;
        var plan = RenderPlan.For(settings, sun);
        Sort(world, camera, plan.Outlines);

        bool shadows = EnsureShadowTarget(plan.ShadowMapSize);
        // Relies on the plan asking for a shadow map only when there is a sun. The map is drawn
        // before the 3D pass opens, since it uses its own target, camera and clip planes.
        if (shadows) DrawShadowMap(camera, sun!);

        var cam = new Camera3D(camera.Transform.Position, camera.Transform.Position + camera.Transform.Forward, camera.Transform.Up,
            camera.FieldOfView, CameraProjection.Perspective);
        // Set before BeginMode3D, which builds its projection from these planes; the shadow pass
        // has just left its own there.
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(cam);
        // The world is left-handed (x right of z, as seen on screen): mirror x, which turns the winding around.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // 0 culls front faces. With the winding turned by the mirror, those are the ones facing
        // away from the eye; the end of Draw sets 1 again for code that draws unmirrored.
        Rlgl.SetCullFace(0);
        SetLit("mirror", 1);

        // Without a sun the direction is only a valid unit vector; the black colour on the next
        // line removes its light.
        SetLit("sunDir", sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY);
        SetLit("sunColor", sun != null ? Rgb(sun.Color, sun.Intensity) : Vector3.Zero);
        SetLit("shadowStrength", sun?.ShadowStrength ?? 0f);
        SetLit("ambientColor", Rgb(settings.AmbientColor, settings.AmbientIntensity));
        SetLit("fogColor", Rgb(settings.FogColor));
        SetLit("fogStart", plan.FogStart);
        SetLit("fogEnd", plan.FogEnd);
        SetLit("viewPos", camera.Transform.Position);
        shadowsInPass = shadows;
        // One texel as a share of the map's width, 1/2048 for a map of 2048. The Max avoids
        // dividing by zero before any map was asked for.
        SetLit("shadowTexel", 1f / Math.Max(1, shadowSize));
        lit.Set("lightVP", lightViewProj);
        SetPointLights(world, camera);
        if (shadows)
        {
            // Texture unit 1 carries the shadow map for every draw of this pass.
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(shadowTarget.Depth.Id);
            lit.Set("shadowMap", 1);
            // Unit 0 is made active again so that later texture calls do not replace the shadow
            // map on unit 1.
            Rlgl.ActiveTextureSlot(0);
        }

        // Built from the camera's own matrices, not from Raylib's mirrored ones, since the bounds
        // tested against it are in unmirrored world space.
        var frustum = new Frustum(camera.View * camera.Projection);
        // Near chunks first, so the depth test spares the shading of what they hide.
        visibleChunks.Clear();
        // A chunk that has lost its last member stays in the batcher with its old bounds and no
        // meshes, hence the count check.
        foreach (var chunk in batcher.Chunks)
            if (chunk.Meshes.Count > 0 && frustum.Intersects(chunk.Bounds)) visibleChunks.Add(chunk);
        var eye = camera.Transform.Position;
        visibleChunks.Sort((a, b) => Vector3.DistanceSquared(a.Bounds.Center, eye).CompareTo(Vector3.DistanceSquared(b.Bounds.Center, eye)));
        foreach (var chunk in visibleChunks)
        {
            // Measured to the nearest point of the chunk's box, so it is 0 with the eye inside. A
            // box starting 96 units away counts as far, while one whose edge is 60 away keeps full
            // detail even if its centre lies beyond 70.
            bool far = Vector3.DistanceSquared(Vector3.Clamp(eye, chunk.Bounds.Min, chunk.Bounds.Max), eye) > FarDetail * FarDetail;
            foreach (var batch in far && chunk.FarMeshes.Count > 0 ? chunk.FarMeshes : chunk.Meshes)
            {
                SetSurface(RlColor.White, gpu.White, batch.Unlit, batch.Emission, chunk.Bounds);
                // Merged vertices are already in world space and carry their part's tint as vertex
                // colour, hence the identity matrix and the white surface.
                Raylib.DrawMesh(batch.Mesh, litMaterial, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
        // Opaque parts go before transparent ones, which have to blend over what is already there.
        foreach (var r in opaque) DrawRenderer(r, frustum);
        Rlgl.DisableBackfaceCulling();
        foreach (var r in transparent) DrawRenderer(r, frustum);
        Rlgl.EnableBackfaceCulling();
        DrawOutlines(frustum);

        if (shadows)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }

    private void Sort(RenderWorld world, Camera camera, bool outlines)
    {
        // The lists are reused from frame to frame, so they are emptied before being filled.
        opaque.Clear(); transparent.Clear(); outlined.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh == null || r.Material == null || batcher.IsBatched(r)) continue;
            if (r.Object.Layer == Layers.Outline)
            {
                // Outline shells are drawn only as outlines.
                if (outlines) outlined.Add(r);
            }
            else if (r.Material.IsTransparent) transparent.Add(r);
            else opaque.Add(r);
        }
        var eye = camera.Transform.Position;
        // Farthest first, the reverse of the chunks, so nearer parts blend over farther ones:
        // parts 5 and 20 units away are drawn 20, then 5. The distance is to the part's position,
        // not to its surface.
        transparent.Sort((a, b) => Vector3.DistanceSquared(b.Transform.Position, eye).CompareTo(Vector3.DistanceSquared(a.Transform.Position, eye)));
    }

    /// <summary>Picks the shader build for a draw: shadows only where the shadow map reaches, point lights only
    /// when one reaches the bounds.</summary>
    private void SetSurface(RlColor color, Texture2D texture, bool unlit, float emission, Bounds bounds, bool receivesShadows = true)
    {
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        litMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // The shadow lookup is left out when any of these fails; shadowArea is the sun frustum the
        // map was drawn with, so bounds outside it have nothing to look up.
        bool shadowed = shadowsInPass && receivesShadows && !unlit && shadowArea.Intersects(bounds);
        int points = unlit ? 0 : PointLightsReaching(bounds);
        // The cache's white texture stands for no texture, so comparing ids tells whether the
        // build needs to sample one.
        litMaterial.Shader = lit.For(unlit, shadowed, texture.Id != gpu.White.Id, points > 0);
        lit.SetOn(litMaterial.Shader, "emission", emission);
        if (points > 0) lit.SetOn(litMaterial.Shader, "pointCount", points);
    }

    /// <summary>
    /// Returns the full count as soon as one light touches the bounds, not the number that do: the
    /// shader's arrays hold all the chosen lights in one list. With five lights of which only the
    /// fourth reaches, the result is 5.
    /// </summary>
    private int PointLightsReaching(Bounds bounds)
    {
        for (int i = 0; i < pointCount; i++)
        {
            // The point of the box nearest to the light. For a light of range 10 and a box 6 units
            // away, 36 < 100, so it reaches; a light inside the box is at distance 0.
            var nearest = Vector3.Clamp(pointPos[i], bounds.Min, bounds.Max);
            if (Vector3.DistanceSquared(nearest, pointPos[i]) < pointRange[i] * pointRange[i]) return pointCount;
        }
        return 0;
    }

    private void DrawRenderer(MeshRenderer r, Frustum frustum)
    {
        if (!frustum.Intersects(r.WorldBounds)) return;
        var m = r.Material!;
        SetSurface(ToRl(m.Color), gpu.Get(m.Texture), m.Unlit, m.Emission, r.WorldBounds, r.ReceiveShadows);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        // Transposed because System.Numerics keeps the translation in the last row, while Raylib
        // expects it in the last column.
        Raylib.DrawMesh(gpu.Get(r.Mesh!), litMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawOutlines(Frustum frustum)
    {
        if (outlined.Count == 0) return;
        Rlgl.SetCullFace(1); // in the mirrored pass this culls the faces towards the eye: only the pushed-out back shell shows
        foreach (var r in outlined)
        {
            if (!frustum.Intersects(r.WorldBounds)) continue;
            var scale = r.Transform.LossyScale;
            // Divided by the largest scale, so a part scaled by 2 gets 0.02, which its own scale
            // makes 0.04 again. The floor of 0.05 caps the width at 0.8 and keeps a scale of zero
            // from dividing by zero.
            float width = 0.04f / MathF.Max(0.05f, MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            Raylib.SetShaderValue(outline, outlineWidthLoc, width, ShaderUniformDataType.Float);
            outlineMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(r.Material!.Color.WithAlpha(1f));
            Raylib.DrawMesh(gpu.Get(r.Mesh!), outlineMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            DrawCalls++;
        }
        // Back to the culling the rest of the mirrored pass uses.
        Rlgl.SetCullFace(0);
    }

    private void SetPointLights(RenderWorld world, Camera camera)
    {
        int n = 0;
        foreach (var l in world.PointLights.OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, camera.Transform.Position)))
        {
            // Nearest first, so when more than eight are lit the farthest are dropped; a light
            // without intensity takes no slot.
            if (n == MaxPointLights || l.Intensity <= 0f) continue;
            pointPos[n] = l.Transform.Position;
            pointColor[n] = Rgb(l.Color, l.Intensity);
            pointRange[n] = MathF.Max(0.01f, l.Range);
            n++;
        }
        // Slots from n on may still hold lights of an earlier frame. The whole arrays are sent,
        // and the count says how many entries are valid.
        pointCount = n;
        SetLit("pointCount", n);
        lit.Set("pointPos", pointPos);
        lit.Set("pointColor", pointColor);
        lit.Set("pointRange", pointRange);
    }

    private void DrawShadowMap(Camera camera, DirectionalLight sun)
    {
        // An orthographic view from the sun over the area in front of the camera.
        var focus = camera.Transform.Position + camera.Transform.Forward * (ShadowExtent * 0.6f);
        var dir = Vector3.Normalize(sun.Direction);
        // With the sun almost straight above or below, the Y axis would be parallel to the view
        // direction and give no usable view, so Z takes its place.
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightCam = new Camera3D(focus - dir * 120f, focus, up, ShadowExtent * 2f, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(shadowTarget);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Raylib.ClearBackground(RlColor.White);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, 260f);
        Raylib.BeginMode3D(lightCam);
        // Read back while the mode is active, so the lit pass looks the map up with the very
        // matrix it is drawn with.
        lightViewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // The same view once more in System.Numerics form, for culling. The distance 120, the
        // width and the planes 1 and 260 must match the camera above, or casters would be culled
        // wrongly.
        var lightView = Matrix4x4.CreateLookAt(focus - dir * 120f, focus, up);
        var lightFrustum = new Frustum(lightView * Matrix4x4.CreateOrthographic(ShadowExtent * 2f, ShadowExtent * 2f, 1f, 260f));
        shadowArea = lightFrustum;
        var eye = camera.Transform.Position;
        foreach (var chunk in batcher.Chunks)
        {
            if (!lightFrustum.Intersects(chunk.Bounds)) continue;
            // Takes the full meshes even for chunks that the main pass draws with their coarse
            // ones.
            foreach (var batch in chunk.Meshes)
                if (!batch.Unlit && batch.Casts) DrawCasterSpans(batch, lightFrustum, eye);
        }
        // Holds just the parts that are neither batched, transparent nor outline shells, so those
        // last two cast no shadow.
        foreach (var r in opaque)
        {
            if (!r.CastShadows || r.Material!.Unlit) continue;
            var bounds = r.WorldBounds;
            if (!lightFrustum.Intersects(bounds) || (StaticBatcher.IsSmall(bounds) && !WithinSmallShadowReach(bounds, eye))) continue;
            Raylib.DrawMesh(gpu.Get(r.Mesh!), depthMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            DrawCalls++;
        }
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Draws the squares of a merged mesh that lie in the shadow map, in as few runs of indices as they allow;
    /// small parts cast only near the eye, where their shadows show.</summary>
    private void DrawCasterSpans(StaticBatcher.Batch batch, Frustum lightFrustum, Vector3 eye)
    {
        // Drawing a part of a mesh needs both an index list and a vertex array; without either,
        // the whole mesh is drawn in one call.
        if (batch.Mesh.Indices == null || batch.Mesh.VaoId == 0)
        {
            Raylib.DrawMesh(batch.Mesh, depthMaterial, Matrix4x4.Identity);
            DrawCalls++;
            return;
        }
        // The open run is [start, end). Spans 0-300, 300-450, 450-600 (skipped) and 600-900 give
        // two draws: 450 indices from 0, then 300 from 600. This relies on the spans being listed
        // in ascending order without overlap.
        int start = 0, end = 0;
        foreach (var span in batch.Spans)
        {
            bool casts = lightFrustum.Intersects(span.Bounds) && (!span.Small || WithinSmallShadowReach(span.Bounds, eye));
            if (!casts) continue;
            if (span.Start != end)
            {
                DrawIndexRun(batch.Mesh, start, end - start);
                start = span.Start;
            }
            end = span.Start + span.Count;
        }
        // The loop draws a run only when a gap follows it, so the last one is still open here.
        DrawIndexRun(batch.Mesh, start, end - start);
    }

    private static bool WithinSmallShadowReach(Bounds bounds, Vector3 eye) =>
        Vector3.DistanceSquared(Vector3.Clamp(eye, bounds.Min, bounds.Max), eye) < SmallShadowReach * SmallShadowReach;

    private void DrawIndexRun(Raylib_cs.Mesh mesh, int start, int count)
    {
        // Empty when no span casts, or when the first one that does starts after index 0.
        if (count <= 0) return;
        Rlgl.EnableShader(depth.Id);
        // The light matrix alone serves as the full transform, because a batch's vertices are
        // already in world space.
        Rlgl.SetUniformMatrix(depth.Locs[(int)ShaderLocationIndex.MatrixMvp], lightViewProj);
        Rlgl.EnableVertexArray(mesh.VaoId);
        // Both numbers count indices, not triangles or bytes.
        Rlgl.DrawVertexArrayElements(start, count, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        DrawCalls++;
    }

    /// <summary>
    /// Draws the parts of a model (an object tree outside any scene) from three-quarters above into a square picture
    /// with a clear background, for item icons.
    /// </summary>
    public Texture? RenderIcon(SceneObject model, int size, string name)
    {
        // Drawn at twice the size and averaged down: smooth edges without a multisampled target.
        var big = RenderIconRaw(model, size * 2);
        // Null means the model has no part with both a mesh and a material.
        if (big == null) return null;
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        // The big picture is size * 2 wide. For size 64, pixel (3, 2) with dy = 1
                        // and dx = 0 reads 5 * 128 + 6 = 646.
                        var p = big[(y * 2 + dy) * size * 2 + x * 2 + dx];
                        // Colours are weighted by alpha so that clear samples do not darken the
                        // edges. Two opaque red and two clear samples give a = 2, hence full red
                        // at alpha 0.5.
                        r += p.R * p.A; g += p.G * p.A; b += p.B * p.A; a += p.A;
                    }
                pixels[y * size + x] = a <= 0f ? Color.Clear : new Color(r / a, g / a, b / a, a / 4f);
            }
        return new Texture(name, size, size, pixels);
    }

    private Color[]? RenderIconRaw(SceneObject model, int size)
    {
        var parts = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh != null && r.Material != null).ToList();
        if (parts.Count == 0) return null;
        var bounds = parts[0].WorldBounds;
        foreach (var r in parts) bounds.Encapsulate(r.WorldBounds);
        // Half the diagonal of the box; the minimum keeps the view from shrinking to nothing for a
        // model without extent.
        float radius = MathF.Max(bounds.Extents.Length(), 0.01f);
        var view = Vector3.Normalize(new Vector3(-0.55f, 0.75f, -1f));
        // Four radii away, the model's sphere lies between 3 and 5 radii from the eye, well inside
        // the clip planes at 0.5 and 8.
        var eye = bounds.Center + view * radius * 4f;
        var target = LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetClipPlanes(radius * 0.5f, radius * 8f);
        // The bounding sphere projects to at most its diameter, so this frames any model without clipping it.
        var cam = new Camera3D(eye, bounds.Center, Vector3.UnitY, radius * 2.05f, CameraProjection.Orthographic);
        Raylib.BeginMode3D(cam);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.SetCullFace(0);
        // These uniforms are shared with Draw, which sets them all again before its own lit draws,
        // so the icon's light does not leak into the world.
        SetLit("mirror", 1);
        SetLit("sunDir", Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)));
        SetLit("sunColor", new Vector3(0.9f, 0.88f, 0.82f));
        SetLit("shadowStrength", 0f);
        shadowsInPass = false;
        SetLit("ambientColor", new Vector3(0.55f, 0.57f, 0.62f));
        SetLit("fogStart", 0f);
        SetLit("fogEnd", 0f);
        SetLit("viewPos", eye);
        SetLit("pointCount", 0);
        // The field as well as the uniform: PointLightsReaching reads this one, and would
        // otherwise still test the lights of the last frame.
        pointCount = 0;
        foreach (var r in parts)
        {
            var m = r.Material!;
            // Alpha is forced to 1, so a transparent material appears solid in the icon.
            SetSurface(ToRl(m.Color.WithAlpha(1f)), gpu.Get(m.Texture), m.Unlit, m.Emission, r.WorldBounds);
            Raylib.DrawMesh(gpu.Get(r.Mesh!), litMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        // The texture's first row is the bottom of the picture, while the pixels are returned top
        // row first.
        Raylib.ImageFlipVertical(ref image);
        var colors = Raylib.LoadImageColors(image);
        var pixels = new Color[size * size];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = Color.FromBytes(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
        // Native memory the garbage collector does not manage; it is freed once the colours are
        // copied into the managed array.
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    }

    private static RenderTexture2D LoadRenderTexture(int w, int h) => Raylib.LoadRenderTexture(w, h);

    public void Dispose()
    {
        // Has to run while the window is still open, since the graphics resources are freed
        // through its context.
        gpu.Dispose();
        UnloadShadowTarget();
        lit.Dispose();
        Raylib.UnloadShader(depth);
        Raylib.UnloadShader(outline);
    }
}
