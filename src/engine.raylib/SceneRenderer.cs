using System.Diagnostics;
using System.Numerics;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = PixelSiege.Engine.Maths.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderList"/>: every mesh kind in one instanced call (colours ride in the instance
/// matrices), content meshes and textured cubes one call each (<see cref="SurfaceRenderer"/>), particles in one more, trails as one batch of camera-facing strips, labels as one text batch.
/// The game's world is left-handed; it reaches raylib mirrored along z.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const float TextFontSize = 48;
    // Sparks shrink to nothing as they die; the last sub-pixel part of their life adds triangles and no picture.
    internal const float MinParticlePixels = 0.5f;
    private static readonly Vector2[] OutlineOffsets = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];
    private static readonly Vector3 DefaultLightDir = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    private readonly BuiltinMeshes meshes = new();
    private readonly ParticleQuads particles = new();
    private readonly SurfaceRenderer surfaces = new();
    private readonly RlMaterial smooth, faceted;
    private static readonly string[] LightUniforms = ["lightDir", "lightColor", "ambient"];
    // The light uniforms' locations, smooth shader first.
    private readonly int[] lightLocs = new int[2 * LightUniforms.Length];

    // One batch per mesh kind and detail level, at Levels·kind + level.
    private readonly Matrix4x4[][] batches = new Matrix4x4[BuiltinMeshes.Levels * Enum.GetValues<BuiltinMesh>().Length][];
    private readonly int[] batchCounts = new int[BuiltinMeshes.Levels * Enum.GetValues<BuiltinMesh>().Length];
    private readonly Font font;
    private readonly bool ownsFont;

    /// <summary>A renderer whose labels use the atlas <paramref name="labelFont"/> makes (<see cref="PrepareLabelFont"/>).</summary>
    public SceneRenderer(Task<PreparedAtlas?> labelFont)
    {
        smooth = InstancedMaterial(Shaders.SmoothVertex, Shaders.SmoothFragment, "smooth");
        faceted = InstancedMaterial(Shaders.FacetedVertex, Shaders.FacetedFragment, "faceted");
        for (int i = 0; i < LightUniforms.Length; i++)
        {
            lightLocs[i] = GetShaderLocation(smooth.Shader, LightUniforms[i]);
            lightLocs[LightUniforms.Length + i] = GetShaderLocation(faceted.Shader, LightUniforms[i]);
        }
        for (int i = 0; i < batches.Length; i++) batches[i] = new Matrix4x4[64];

        if (FontAtlas.Upload(labelFont) is { } loaded)
        {
            font = loaded;
            ownsFont = true;
            SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else
        {
            font = GetFontDefault();
        }
    }

    /// <summary>Starts making the labels' atlas, with its mipmaps, off the window's thread (see <see cref="FontAtlas"/>).</summary>
    public static Task<PreparedAtlas?> PrepareLabelFont() =>
        FontAtlas.Prepare((int)TextFontSize, FontType.Default, 4, skyline: false, mipmaps: true, "labels");

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Milliseconds the last <see cref="Draw"/> spent on meshes, particles, trails and labels.</summary>
    public (double meshes, double particles, double trails, double labels) Timings { get; private set; }

    public void Draw(RenderList list, Camera? camera)
    {
        DrawCalls = 0;
        ClearBackground(ToRl(camera?.backgroundColor ?? EngineColor.black));
        if (camera is null) return;

        var cam3d = new Camera3D(Mirror(camera.transform.position), Mirror(camera.transform.position + camera.transform.forward),
            Mirror(camera.transform.up), camera.fieldOfView, CameraProjection.Perspective);
        SetLight(list.Light);
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        BeginMode3D(cam3d);
        long t0 = Stopwatch.GetTimestamp();
        DrawMeshes(list.Meshes, camera);
        // The meshes are most of the picture: a software rasterizer starts on them while the rest is built.
        OpenGl.Flush();
        long t1 = Stopwatch.GetTimestamp();
        DrawParticles(list.ParticleSystems, camera);
        long t2 = Stopwatch.GetTimestamp();
        DrawTrails(list.Trails, camera);
        long t3 = Stopwatch.GetTimestamp();
        EndMode3D();
        DrawLabels(list.Texts, camera);
        long t4 = Stopwatch.GetTimestamp();
        Timings = (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    public void Dispose()
    {
        if (ownsFont) UnloadFont(font);
        meshes.Dispose();
        particles.Dispose();
        surfaces.Dispose();
        // Unloading a material frees its maps and its (non-default) shader.
        UnloadMaterial(smooth);
        UnloadMaterial(faceted);
    }

    private static RlMaterial InstancedMaterial(string vertex, string fragment, string name)
    {
        var shader = LoadShaderFromMemory(vertex, fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"The {name} lit instanced shader did not compile (see the log above).");
        unsafe
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        }
        var material = LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    private void SetLight(Light? light)
    {
        var dir = Vector3.Normalize(light is null ? DefaultLightDir : Mirror(light.transform.forward));
        var c = light is null ? new Vector3(0.75f) : Rgb(light.color) * light.intensity;
        var ambient = light is null ? new Vector3(0.4f) : Rgb(light.ambient);
        for (int s = 0; s < 2; s++)
        {
            var shader = s == 0 ? smooth.Shader : faceted.Shader;
            int at = s * LightUniforms.Length;
            SetShaderValue(shader, lightLocs[at], dir, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightLocs[at + 1], c, ShaderUniformDataType.Vec3);
            SetShaderValue(shader, lightLocs[at + 2], ambient, ShaderUniformDataType.Vec3);
        }
        surfaces.SetLight(dir, c, ambient);
    }

    private void DrawMeshes(IReadOnlyList<MeshDraw> draws, Camera camera)
    {
        Array.Clear(batchCounts);
        var eye = camera.transform.position;
        var ahead = camera.transform.forward;
        var view = new ViewVolume(camera, GetRenderWidth(), GetRenderHeight());
        for (int i = 0; i < draws.Count; i++)
        {
            var draw = draws[i];
            if (SurfaceRenderer.Takes(draw))
            {
                surfaces.Add(draw);
                continue;
            }
            var (renderer, kind, _) = draw;
            var world = renderer.transform.localToWorldMatrix;
            if (view.Excludes(world, meshes.Radius(kind))) continue;
            var mat = renderer.sharedMaterial;
            var color = mat?.color ?? EngineColor.white;
            var glow = mat is { IsEmissive: true } ? mat.emissionColor : EngineColor.black;
            int slot = BuiltinMeshes.Levels * (int)kind;
            if (meshes.HasCoarser(kind)) slot += meshes.Level(kind, ScreenLength(world, eye, ahead, camera));
            ref var batch = ref batches[slot];
            ref int n = ref batchCounts[slot];
            if (n == batch.Length) Array.Resize(ref batch, n * 2);
            batch[n++] = Instance(world, color, glow);
        }
        for (int slot = BuiltinMeshes.Levels; slot < batches.Length; slot++)
        {
            if (batchCounts[slot] == 0) continue;
            var kind = (BuiltinMesh)(slot / BuiltinMeshes.Levels);
            DrawMeshInstanced(meshes[kind, slot % BuiltinMeshes.Levels], meshes.IsFaceted(kind) ? faceted : smooth, batches[slot], batchCounts[slot]);
            DrawCalls++;
        }
        DrawCalls += surfaces.Draw();
    }

    // Rough on-screen length in pixels of a unit along the object's longest axis.
    private static float ScreenLength(in Matrix4x4 world, Vector3 eye, Vector3 ahead, Camera camera)
    {
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared()));
        float depth = Vector3.Dot(world.Translation - eye, ahead);
        return depth <= camera.nearClipPlane ? float.MaxValue : MathF.Sqrt(size) * camera.PixelsPerUnitAt(depth);
    }

    /// <summary>
    /// The camera's view as raylib projects it, for leaving out objects wholly outside it: llvmpipe shades every
    /// vertex and sets up every triangle of an object drawn on the drawing thread, whether or not any of it lands
    /// on the screen (in the fight's heaviest volleys, up to an eighth of the missiles).
    /// </summary>
    private readonly struct ViewVolume
    {
        // Widened a little, so rounding can never leave out an object that reaches a pixel at the edge.
        private const float Slack = 1.01f;
        private readonly Vector3 eye, ahead, right, up;
        private readonly float near, far, tanX, tanY, secX, secY;

        public ViewVolume(Camera camera, int width, int height)
        {
            var t = camera.transform;
            (eye, ahead, right, up) = (t.position, t.forward, t.right, t.up);
            (near, far) = (camera.nearClipPlane, camera.farClipPlane);
            tanY = MathF.Tan(camera.fieldOfView * 0.5f * Maths.Mathf.Deg2Rad) * Slack;
            tanX = tanY * width / Math.Max(1, height);
            secX = MathF.Sqrt(1 + tanX * tanX);
            secY = MathF.Sqrt(1 + tanY * tanY);
        }

        /// <summary>
        /// True when a mesh reaching <paramref name="radius"/> from its origin lies wholly outside the view once
        /// placed by <paramref name="world"/> (its ball grown by the matrix's largest possible stretch).
        /// </summary>
        public bool Excludes(in Matrix4x4 world, float radius)
        {
            float stretch = MathF.Sqrt(new Vector3(world.M11, world.M12, world.M13).LengthSquared()
                + new Vector3(world.M21, world.M22, world.M23).LengthSquared() + new Vector3(world.M31, world.M32, world.M33).LengthSquared());
            float r = radius * stretch * Slack;
            var rel = world.Translation - eye;
            float depth = Vector3.Dot(rel, ahead);
            if (depth + r < near || depth - r > far) return true;
            // Each side plane passes through the eye: a ball is outside when its centre lies more than r beyond it.
            return MathF.Abs(Vector3.Dot(rel, right)) - depth * tanX > r * secX || MathF.Abs(Vector3.Dot(rel, up)) - depth * tanY > r * secY;
        }
    }

    // Camera-facing quads in plain colour, built here and drawn as one mesh.
    private void DrawParticles(IReadOnlyList<ParticleSystem> systems, Camera camera)
    {
        var right = camera.transform.right * 0.5f;
        var up = camera.transform.up * 0.5f;
        var eye = camera.transform.position;
        var ahead = camera.transform.forward;
        particles.Clear();
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            foreach (ref readonly var p in system.Particles)
            {
                var c = ToRl(p.color);
                if (c.A == 0) continue;
                var at = system.WorldPosition(p.position);
                float depth = Vector3.Dot(at - eye, ahead);
                if (depth <= camera.nearClipPlane || p.size * camera.PixelsPerUnitAt(depth) < MinParticlePixels) continue;
                var r = right * p.size;
                var u = up * p.size;
                if (p.rotation != 0) (r, u) = Turned(r, u, p.rotation);
                particles.Add(Mirror(at - r - u), Mirror(at + r - u), Mirror(at + r + u), Mirror(at - r + u), c);
            }
        }
        if (particles.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawCalls += particles.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    // A square's two half sides turned about the view axis by degrees.
    internal static (Vector3 r, Vector3 u) Turned(Vector3 r, Vector3 u, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * Maths.Mathf.Deg2Rad);
        return (r * cos + u * sin, u * cos - r * sin);
    }

    private void DrawTrails(IReadOnlyList<TrailRenderer> trails, Camera camera)
    {
        if (trails.Count == 0) return;
        var eye = camera.transform.position;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin((int)DrawMode.Triangles);
        for (int t = 0; t < trails.Count; t++)
        {
            var trail = trails[t];
            for (int i = 0; i + 1 < trail.positionCount; i++)
            {
                var a = trail.GetPosition(i);
                var b = trail.GetPosition(i + 1);
                var seg = b - a;
                if (seg.LengthSquared() < 1e-10f) continue;
                var side = Vector3.Cross(seg, eye - a);
                if (side.LengthSquared() < 1e-10f) continue;
                side = Vector3.Normalize(side);
                float ageA = trail.GetAge(i), ageB = trail.GetAge(i + 1);
                var sa = side * (trail.WidthAt(ageA) * 0.5f);
                var sb = side * (trail.WidthAt(ageB) * 0.5f);
                var ca = ToRl(trail.ColorAt(ageA));
                var cb = ToRl(trail.ColorAt(ageB));
                Vertex(a - sa, ca); Vertex(a + sa, ca); Vertex(b + sb, cb);
                Vertex(a - sa, ca); Vertex(b + sb, cb); Vertex(b - sb, cb);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private void DrawLabels(IReadOnlyList<TextMesh> texts, Camera camera)
    {
        bool any = false;
        int height = camera.pixelHeight;
        for (int i = 0; i < texts.Count; i++)
        {
            var label = texts[i];
            var p = camera.WorldToScreenPoint(label.transform.position);
            if (p.Z <= camera.nearClipPlane) continue;
            float size = label.characterSize * MathF.Abs(label.transform.lossyScale.Y) * camera.PixelsPerUnitAt(p.Z);
            if (size < 3) continue;
            float spacing = size / 24;
            var extent = MeasureTextEx(font, label.text, size, spacing);
            var origin = new Vector2(p.X, height - p.Y) - extent * AnchorFraction(label.anchor);
            var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(200 * Math.Clamp(label.color.a, 0, 1)));
            float o = MathF.Max(1, size / 14);
            // Four diagonal copies read as an outline over any ball colour at half the cost of eight.
            foreach (var d in OutlineOffsets) DrawTextEx(font, label.text, origin + d * o, size, spacing, shade);
            DrawTextEx(font, label.text, origin, size, spacing, ToRl(label.color));
            any = true;
        }
        if (any) DrawCalls++;
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static Vector2 AnchorFraction(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => new(0, 0),
        TextAnchor.UpperCenter => new(0.5f, 0),
        TextAnchor.UpperRight => new(1, 0),
        TextAnchor.MiddleLeft => new(0, 0.5f),
        TextAnchor.MiddleRight => new(1, 0.5f),
        TextAnchor.LowerLeft => new(0, 1),
        TextAnchor.LowerCenter => new(0.5f, 1),
        TextAnchor.LowerRight => new(1, 1),
        _ => new(0.5f, 0.5f),
    };

    private static void Vertex(Vector3 gamePoint, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(gamePoint.X, gamePoint.Y, -gamePoint.Z);
    }

    /// <summary>
    /// A raylib instance matrix for a game-space object matrix (<see cref="ToRaylib"/>) with the colours packed
    /// into the bottom row.
    /// </summary>
    internal static Matrix4x4 Instance(Matrix4x4 world, EngineColor color, EngineColor glow)
    {
        var m = ToRaylib(world);
        m.M41 = Pack(color);
        m.M42 = Pack(glow);
        m.M43 = Math.Clamp(color.a, 0, 1);
        m.M44 = 1;
        return m;
    }

    /// <summary>A game-space object matrix for raylib: mirrored on both sides along z (the mesh data is mirrored already) and transposed to raylib's convention.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 world)
    {
        world.M13 = -world.M13; world.M23 = -world.M23; world.M43 = -world.M43;
        world.M31 = -world.M31; world.M32 = -world.M32; world.M34 = -world.M34;
        return Matrix4x4.Transpose(world);
    }

    private static float Pack(EngineColor c)
    {
        var c32 = c.To32();
        return (c32.r << 16) | (c32.g << 8) | c32.b;
    }

    private static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(EngineColor c) => new(c.r, c.g, c.b);

    private static RlColor ToRl(EngineColor c)
    {
        var c32 = c.To32();
        return new RlColor(c32.r, c32.g, c32.b, c32.a);
    }
}
