/*
 * Turns a JSON content file into a mesh and refuses malformed data with an error that names the
 * file and the JSON path of the fault. Load parses the file and picks one of two readers by
 * whether the root has a grid key. The grid reader checks a few numbers and leaves the geometry to
 * Mesh.Grid, while the explicit reader gathers its arrays first, checks them against each other
 * and only then fills a mesh. No state is kept between calls, so each successful load builds a new
 * mesh.
 */
using System.Numerics;
using System.Text.Json;
using PixelSiege.Engine.Content;

namespace PixelSiege.Engine.Rendering;

/// <summary>
/// Reads a <see cref="Mesh"/> from <c>content/&lt;path&gt;.json</c>: either a procedural grid,
/// <c>{ "grid": { "min": [x, y], "max": [x, y], "cells": [columns, rows] } }</c>, or explicit data,
/// <c>{ "vertices": [[x, y, z], …], "triangles": [i, …], "uv": [[u, v], …] }</c> (texture coordinates optional;
/// normals are computed from the triangles).
/// </summary>
public static class MeshLoader
{
    // Raylib's index buffer is 16-bit.
    private const int MaxVertices = 65535;

    /// <summary>The mesh at <paramref name="path"/>, or null when there is no such file.</summary>
    public static Mesh? Load(ContentStore store, string path)
    {
        ArgumentNullException.ThrowIfNull(store);
        var bytes = store.Read(path, ".json");
        // Only a missing file gives null; a file that exists but breaks a rule throws
        // ContentException.
        if (bytes is null) return null;
        var file = ContentStore.FileName(path, ".json");
        using var doc = ResourceJson.ParseObject(bytes, file);
        var root = doc.RootElement;
        // The mesh is named after the last segment of the path, so "props/crate" gives "crate".
        var name = Path.GetFileName(path);
        if (root.TryGetProperty("grid", out var grid))
        {
            foreach (var prop in root.EnumerateObject())
            {
                // Without this check, vertices written beside a grid would be silently ignored.
                if (prop.Name != "grid") throw new ContentException(file, "$." + prop.Name, "a grid mesh has only the key grid");
            }
            return ReadGrid(grid, file, name);
        }
        return ReadExplicit(root, file, name);
    }

    private static Mesh ReadGrid(JsonElement grid, string file, string name)
    {
        if (grid.ValueKind != JsonValueKind.Object) throw new ContentException(file, "$.grid", $"expected an object, got {ResourceJson.Describe(grid)}");
        // The flags record which keys were present, since a pair of zeros is a legitimate min and
        // can't mark a missing one.
        Span<float> min = stackalloc float[2], max = stackalloc float[2], cells = stackalloc float[2];
        bool hasMin = false, hasMax = false, hasCells = false;
        foreach (var prop in grid.EnumerateObject())
        {
            var at = "$.grid." + prop.Name;
            switch (prop.Name)
            {
                case "min": ResourceJson.ReadExactly(prop.Value, min, file, at, "[x, y]"); hasMin = true; break;
                case "max": ResourceJson.ReadExactly(prop.Value, max, file, at, "[x, y]"); hasMax = true; break;
                case "cells": ResourceJson.ReadExactly(prop.Value, cells, file, at, "[columns, rows]"); hasCells = true; break;
                default: throw new ContentException(file, at, "unknown key (expected min, max or cells)");
            }
        }
        if (!hasMin || !hasMax || !hasCells) throw new ContentException(file, "$.grid", "a grid needs min, max and cells");
        // Written as a negated "greater than" so that equal bounds, which span no area, and NaN
        // both fail.
        if (!(max[0] > min[0] && max[1] > min[1])) throw new ContentException(file, "$.grid.max", $"max ({max[0]}, {max[1]}) must lie above and right of min ({min[0]}, {min[1]})");
        int columns = (int)cells[0], rows = (int)cells[1];
        // The cast drops any fraction, so comparing back finds it: 2.5 becomes 2, which differs
        // from 2.5.
        if (columns != cells[0] || rows != cells[1] || columns < 1 || rows < 1) throw new ContentException(file, "$.grid.cells", "cells are whole numbers of 1 or more");
        // A grid has one more vertex than cells each way: 254 × 256 cells give 255 × 257 = 65535
        // and pass, while 255 × 255 give 65536 and fail. The product is taken in long so it can't
        // wrap.
        if ((long)(columns + 1) * (rows + 1) > MaxVertices) throw new ContentException(file, "$.grid.cells", $"{columns} × {rows} cells make more than {MaxVertices} vertices");
        return Mesh.Grid(new Vector2(min[0], min[1]), new Vector2(max[0], max[1]), columns, rows, name);
    }

    private static Mesh ReadExplicit(JsonElement root, string file, string name)
    {
        // Keys may come in any order, so checks that compare one array with another wait until the
        // loop has ended.
        Vector3[]? vertices = null;
        Vector2[]? uv = null;
        int[]? triangles = null;
        foreach (var prop in root.EnumerateObject())
        {
            var at = "$." + prop.Name;
            var v = prop.Value;
            switch (prop.Name)
            {
                case "vertices":
                    vertices = ReadList(v, file, at, 3, "[x, y, z]", static f => new Vector3(f[0], f[1], f[2]));
                    break;
                case "uv":
                    uv = ReadList(v, file, at, 2, "[u, v]", static f => new Vector2(f[0], f[1]));
                    break;
                case "triangles":
                    if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected an array of vertex indices, got {ResourceJson.Describe(v)}");
                    triangles = new int[v.GetArrayLength()];
                    int i = 0;
                    foreach (var e in v.EnumerateArray())
                    {
                        // Refuses fractions and strings; a negative index still passes here and is
                        // caught by the range check below.
                        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out triangles[i]))
                            throw new ContentException(file, $"{at}[{i}]", "expected a whole vertex index");
                        i++;
                    }
                    break;
                default:
                    throw new ContentException(file, at, "unknown key (expected grid, or vertices, triangles and uv)");
            }
        }
        if (vertices is null || vertices.Length == 0) throw new ContentException(file, "$", "a mesh needs vertices (or a grid)");
        if (vertices.Length > MaxVertices) throw new ContentException(file, "$.vertices", $"{vertices.Length} vertices are more than {MaxVertices}");
        if (triangles is null || triangles.Length == 0) throw new ContentException(file, "$", "a mesh needs triangles");
        if (triangles.Length % 3 != 0) throw new ContentException(file, "$.triangles", $"{triangles.Length} indices are not whole triangles");
        for (int i = 0; i < triangles.Length; i++)
        {
            // As uint a negative index becomes huge (-1 is 4294967295), so one comparison covers
            // both ends of the range.
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ContentException(file, $"$.triangles[{i}]", $"index {triangles[i]} is outside the {vertices.Length} vertices");
        }
        if (uv is not null && uv.Length != vertices.Length) throw new ContentException(file, "$.uv", $"{uv.Length} texture coordinates for {vertices.Length} vertices");
        var mesh = new Mesh(name);
        mesh.SetVertices(vertices);
        if (uv is not null) mesh.uv = uv;
        mesh.triangles = triangles;
        // Runs last because the normals are worked out from the vertices and triangles set above.
        mesh.RecalculateNormals();
        return mesh;
    }

    private delegate T Make<T>(ReadOnlySpan<float> values);

    /// <summary>
    /// Reads an array of fixed-width number lists, passing each through make; an error names the
    /// entry, such as $.vertices[4].
    /// </summary>
    private static T[] ReadList<T>(JsonElement v, string file, string at, int width, string expected, Make<T> make)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, at, $"expected an array of {expected}, got {ResourceJson.Describe(v)}");
        var list = new T[v.GetArrayLength()];
        // One buffer serves all entries and is overwritten each time, so make must copy the values
        // out.
        Span<float> f = stackalloc float[width];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            ResourceJson.ReadExactly(e, f, file, $"{at}[{i}]", expected);
            list[i++] = make(f);
        }
        return list;
    }
}
