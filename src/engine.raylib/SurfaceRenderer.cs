using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = PixelSiege.Engine.Maths.Color;
using EngineMesh = PixelSiege.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace PixelSiege.Engine.Raylib;

/// <summary>
/// Draws, one call each, what the instanced batches cannot: content meshes (uploaded once, their buffers
/// rewritten in place whenever the game changes them) and cubes with a textured material (tiled and scrolled by
/// the material's texture scale and offset). Textures are uploaded once per image. Nothing is allocated per frame
/// once every mesh and image has been seen.
/// </summary>
internal sealed class SurfaceRenderer : IDisposable
{
    // An uploaded mesh nobody drew for this many frames is let go (a replaced map's copies, say).
    private const int UnusedFrames = 120;
    private static readonly string[] LightUniforms = ["lightDir", "lightColor", "ambient"];

    private readonly RlMaterial material;
    private readonly int uvScaleLoc, uvOffsetLoc, glowLoc;
    private readonly int[] lightLocs = new int[LightUniforms.Length];
    private readonly Texture2D white;
    private readonly RlMesh texturedCube;
    private readonly Dictionary<PixelImage, Texture2D> textures = [];
    private readonly Dictionary<EngineMesh, Upload> uploads = [];
    private readonly List<MeshDraw> queued = [];
    private int frame;

    public SurfaceRenderer()
    {
        var shader = LoadShaderFromMemory(SurfaceShader.Vertex, SurfaceShader.Fragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("The surface shader did not compile (see the log above).");
        uvScaleLoc = GetShaderLocation(shader, "uvScale");
        uvOffsetLoc = GetShaderLocation(shader, "uvOffset");
        glowLoc = GetShaderLocation(shader, "glow");
        for (int i = 0; i < LightUniforms.Length; i++) lightLocs[i] = GetShaderLocation(shader, LightUniforms[i]);
        material = LoadMaterialDefault();
        material.Shader = shader;
        var pixel = GenImageColor(1, 1, RlColor.White);
        white = LoadTextureFromImage(pixel);
        UnloadImage(pixel);
        // raylib's cube has a texture square on every face; it is symmetric, so the mirrored world needs no change.
        texturedCube = GenMeshCube(1, 1, 1);
    }

    /// <summary>True for draws this renderer takes: a content mesh, or a cube whose material has a texture.</summary>
    public static bool Takes(in MeshDraw draw) =>
        draw.custom is not null || (draw.mesh == BuiltinMesh.Cube && draw.renderer.sharedMaterial?.mainTexture is not null);

    public void Add(in MeshDraw draw) => queued.Add(draw);

    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        var shader = material.Shader;
        SetShaderValue(shader, lightLocs[0], direction, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lightLocs[1], color, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lightLocs[2], ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws what was added since the last call; returns the draw calls made.</summary>
    public int Draw()
    {
        frame++;
        int calls = 0;
        var shader = material.Shader;
        for (int i = 0; i < queued.Count; i++)
        {
            var (renderer, _, custom) = queued[i];
            var gpu = custom is null ? texturedCube : Uploaded(custom);
            if (gpu.VertexCount == 0) continue;
            var mat = renderer.sharedMaterial;
            var texture = mat?.mainTexture is { } image ? TextureOf(image) : white;
            var scale = mat?.mainTextureScale ?? Vector2.One;
            var offset = mat?.mainTextureOffset ?? Vector2.Zero;
            var glow = mat is { IsEmissive: true } ? mat.emissionColor : EngineColor.black;
            SetShaderValue(shader, uvScaleLoc, scale, ShaderUniformDataType.Vec2);
            SetShaderValue(shader, uvOffsetLoc, offset, ShaderUniformDataType.Vec2);
            SetShaderValue(shader, glowLoc, new Vector3(glow.r, glow.g, glow.b), ShaderUniformDataType.Vec3);
            unsafe
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat?.color ?? EngineColor.white);
            }
            DrawMesh(gpu, material, SceneRenderer.ToRaylib(renderer.transform.localToWorldMatrix));
            calls++;
        }
        queued.Clear();
        ForgetUnused();
        return calls;
    }

    public void Dispose()
    {
        foreach (var u in uploads.Values) UnloadMesh(u.Gpu);
        foreach (var t in textures.Values) UnloadTexture(t);
        UnloadTexture(white);
        UnloadMesh(texturedCube);
        unsafe
        {
            // The maps hold a borrowed texture; give the default one back before the material frees it.
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault() };
        }
        UnloadMaterial(material);
    }

    private RlMesh Uploaded(EngineMesh mesh)
    {
        if (uploads.TryGetValue(mesh, out var u))
        {
            u.LastFrame = frame;
            if (u.Version == mesh.Version) return u.Gpu;
            if (u.Fits(mesh))
            {
                u.Refresh(mesh);
                return u.Gpu;
            }
            UnloadMesh(u.Gpu);
            uploads.Remove(mesh);
        }
        if (mesh.vertexCount > ushort.MaxValue || mesh.vertexCount == 0 || mesh.TriangleData.Length == 0)
        {
            if (mesh.vertexCount > ushort.MaxValue) Log.Warning($"mesh {mesh.name} has {mesh.vertexCount} vertices, more than the {ushort.MaxValue} a draw takes; it is not drawn");
            u = new Upload(default, mesh);
        }
        else
        {
            u = new Upload(Build(mesh), mesh);
        }
        u.LastFrame = frame;
        uploads[mesh] = u;
        return u.Gpu;
    }

    private static RlMesh Build(EngineMesh mesh)
    {
        var tris = mesh.TriangleData;
        var gpu = new RlMesh(mesh.vertexCount, tris.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        Mirror(mesh.VertexData, gpu.VerticesAs<Vector3>());
        Mirror(mesh.NormalData, gpu.NormalsAs<Vector3>());
        mesh.UVData.CopyTo(gpu.TexCoordsAs<Vector2>());
        // The mirrored camera sees the picture the game's camera sees, so a front face is still clockwise on screen;
        // raylib culls clockwise faces, so each triangle goes up in the other order (a, c, b).
        var indices = gpu.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i += 3)
        {
            indices[i] = (ushort)tris[i];
            indices[i + 1] = (ushort)tris[i + 2];
            indices[i + 2] = (ushort)tris[i + 1];
        }
        UploadMesh(ref gpu, true);
        return gpu;
    }

    private Texture2D TextureOf(PixelImage image)
    {
        if (textures.TryGetValue(image, out var t)) return t;
        var blank = GenImageColor(image.width, image.height, RlColor.Blank);
        t = LoadTextureFromImage(blank);
        UnloadImage(blank);
        var pixels = image.GetPixels32();
        var rgba = new RlColor[pixels.Length];
        for (int i = 0; i < pixels.Length; i++) rgba[i] = new RlColor(pixels[i].r, pixels[i].g, pixels[i].b, pixels[i].a);
        // Rows go up bottom row first, so texture coordinate v = 0 is the image's bottom edge, as in the game.
        UpdateTexture(t, rgba);
        SetTextureWrap(t, TextureWrap.Repeat);
        SetTextureFilter(t, TextureFilter.Bilinear);
        textures[image] = t;
        return t;
    }

    private void ForgetUnused()
    {
        foreach (var (mesh, u) in uploads)
        {
            if (frame - u.LastFrame < UnusedFrames) continue;
            if (u.Gpu.VaoId != 0) UnloadMesh(u.Gpu);
            uploads.Remove(mesh);
        }
    }

    private static void Mirror(ReadOnlySpan<Vector3> from, Span<Vector3> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = new Vector3(from[i].X, from[i].Y, -from[i].Z);
    }

    private static RlColor ToRl(EngineColor c)
    {
        var c32 = c.To32();
        return new RlColor(c32.r, c32.g, c32.b, c32.a);
    }

    /// <summary>One content mesh on the GPU, with the buffers its changes are mirrored through.</summary>
    private sealed class Upload(RlMesh gpu, EngineMesh mesh)
    {
        private readonly Vector3[] positions = new Vector3[mesh.vertexCount];
        private readonly Vector3[] normals = new Vector3[mesh.vertexCount];
        private readonly int triangleIndices = mesh.TriangleData.Length;

        public RlMesh Gpu { get; } = gpu;

        public int Version { get; private set; } = mesh.Version;

        public int LastFrame { get; set; }

        /// <summary>Same vertex and index counts: the buffers can be rewritten in place.</summary>
        public bool Fits(EngineMesh m) => Gpu.VaoId != 0 && m.vertexCount == positions.Length && m.TriangleData.Length == triangleIndices;

        public void Refresh(EngineMesh m)
        {
            Mirror(m.VertexData, positions);
            Mirror(m.NormalData, normals);
            UpdateMeshBuffer<Vector3>(Gpu, 0, positions, 0);
            UpdateMeshBuffer<Vector3>(Gpu, 2, normals, 0);
            UpdateMeshBuffer<Vector2>(Gpu, 1, m.UVData, 0);
            Version = m.Version;
        }
    }
}
