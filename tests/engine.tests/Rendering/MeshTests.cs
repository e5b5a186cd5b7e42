/*
 * Covers meshes built as grids, meshes read from JSON, the private copy a MeshFilter hands out,
 * and a prefab that refers to a mesh by path. The content tests write files through a
 * ContentFixture and load them from its store. In bad files the exception must name the file, the
 * JSON path and the problem.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;
using PixelSiege.Engine.Tests.Content;

namespace PixelSiege.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, as the framework builds an instance per case, so files written
    /// by one do not reach another.
    /// </summary>
    private readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void A_grid_faces_the_camera_and_its_normals_follow_a_bend()
    {
        // Two cells by one need 3 * 2 = 6 vertices and 2 * 2 * 3 = 12 indices. Vertices run left
        // to right, bottom row first: 2 is the bottom right, 4 the top middle and 5 the top right,
        // where uv is (1, 1).
        var grid = Mesh.Grid(new Vector2(-1, -1), new Vector2(1, 0), 2, 1);
        Assert.Equal(6, grid.vertexCount);
        Assert.Equal(12, grid.TriangleData.Length);
        Assert.Equal(new Vector2(1, 1), grid.uv[5]);
        // Clockwise seen from −z: the front faces the camera, which looks along +z.
        Assert.All(grid.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var v = grid.vertices;
        v[4].Z = 1;
        int version = grid.Version;
        grid.SetVertices(v);
        // Normals are worked out again only after the moved vertices are set, since they derive
        // from them.
        grid.RecalculateNormals();
        Assert.True(grid.Version > version);
        var n = grid.normals;
        // The bottom-right corner shares no triangle with the raised vertex.
        Assert.Equal(-Vector3.UnitZ, n[2]);
        // Pushed away from the camera, the top middle vertex leans back: its front now looks up as well.
        Assert.True(n[4].Y > 0.1f && n[4].Z < 0, $"the pushed-back top vertex tilts its normal up: {n[4]}");
        // A vertex shared by differently tilted triangles blends their directions, so the result
        // must be brought back to length 1.
        Assert.All(n, x => Assert.Equal(1, x.Length(), 4));
    }

    [Fact]
    public void A_filters_mesh_instance_is_a_private_copy_drawn_from_then_on()
    {
        var shared = Mesh.Grid(new Vector2(0, 0), new Vector2(1, 1), 1, 1);
        var a = new GameObject("a").AddComponent<MeshFilter>();
        var b = new GameObject("b").AddComponent<MeshFilter>();
        a.sharedMesh = b.sharedMesh = shared;
        // Reading the instance makes the copy and stores it as this filter's shared mesh; filter b
        // keeps the old one.
        var own = a.meshInstance!;
        Assert.Same(own, a.meshInstance);
        Assert.Same(own, a.sharedMesh);
        Assert.Same(shared, b.sharedMesh);
        // Four zero vectors fit the 1 by 1 grid. Vertex 3 of the shared mesh is (1, 1, 0), so it
        // would turn zero if both used the same data.
        own.SetVertices(new Vector3[4]);
        Assert.NotEqual(Vector3.Zero, shared.vertices[3]);
        // A filter without a mesh has nothing to copy and gives null.
        Assert.Null(new GameObject("c").AddComponent<MeshFilter>().meshInstance);
    }

    /// <summary>
    /// The grid of 8 by 1 cells has 9 * 2 = 18 vertices and 8 * 2 = 16 triangles. Neither file
    /// lists normals, so the loader has to supply them; both wind clockwise as seen from -z and so
    /// face that way.
    /// </summary>
    [Theory]
    [InlineData("""{ "vertices": [[0,0,0],[0,1,0],[1,0,0]], "triangles": [0,1,2], "uv": [[0,0],[0,1],[1,0]] }""", 3, 1)]
    [InlineData("""{ "grid": { "min": [-2, -1], "max": [2, 0], "cells": [8, 1] } }""", 18, 16)]
    public void Loads_explicit_and_grid_meshes(string json, int vertices, int triangles)
    {
        content.Write("Meshes/m", json);
        var mesh = content.Store.Load<Mesh>("Meshes/m")!;
        Assert.Equal("m", mesh.name);
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles, mesh.TriangleData.Length / 3);
        Assert.All(mesh.normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Null(content.Store.Load<Mesh>("Meshes/none"));
    }

    /// <summary>
    /// Each row breaks one rule and expects the path of the narrowest element at fault: a single
    /// index when it is out of range, the whole array when its length is wrong. A key that is
    /// missing is reported on the object that should hold it.
    /// </summary>
    [Theory]
    [InlineData("""{ "vertices": [[0,0,0]], "triangles": [0,0,3] }""", "$.triangles[2]", "outside the 1 vertices")]
    [InlineData("""{ "vertices": [[0,0,0],[0,1,0],[1,0,0]], "triangles": [0,1] }""", "$.triangles", "not whole triangles")]
    [InlineData("""{ "vertices": [[0,0,0],[0,1,0],[1,0,0]], "triangles": [0,1,2], "uv": [[0,0]] }""", "$.uv", "1 texture coordinates for 3 vertices")]
    [InlineData("""{ "vertices": [[0,0]], "triangles": [0,0,0] }""", "$.vertices[0]", "expected [x, y, z]")]
    [InlineData("""{ "triangles": [0,0,0] }""", "$", "needs vertices")]
    [InlineData("""{ "grid": { "min": [0, 0], "max": [0, 1], "cells": [2, 1] } }""", "$.grid.max", "above and right of min")]
    [InlineData("""{ "grid": { "min": [0, 0], "max": [1, 1], "cells": [0.5, 1] } }""", "$.grid.cells", "whole numbers")]
    [InlineData("""{ "grid": { "min": [0, 0], "max": [1, 1] } }""", "$.grid", "needs min, max and cells")]
    [InlineData("""{ "grid": { "min": [0, 0], "max": [1, 1], "cells": [1, 1] }, "uv": [] }""", "$.uv", "only the key grid")]
    public void Bad_mesh_files_name_the_file_and_the_place(string json, string jsonPath, string problem)
    {
        content.Write("Meshes/bad", json);
        var e = Assert.Throws<ContentException>(() => content.Store.Load<Mesh>("Meshes/bad"));
        Assert.Equal("content/Meshes/bad.json", e.File);
        Assert.Equal(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_filter_and_a_wave_curve_come_from_a_template()
    {
        // Written before the prefab is loaded, because the prefab refers to it by path.
        content.Write("Meshes/strip", """{ "grid": { "min": [0, -1], "max": [4, 0], "cells": [4, 1] } }""");
        content.Write("Prefab/lava", """
            { "name": "lava", "components": [
              { "type": "MeshFilter", "fields": { "sharedMesh": { "resource": "Meshes/strip" } } },
              { "type": "FieldProbe", "fields": { "curve": { "keys": [ { "time": 0, "value": 1 }, { "time": 2, "value": 3, "inTangent": 1, "outTangent": 1 } ], "postWrapMode": "PingPong" } } } ] }
            """);
        var template = content.Store.Load<GameObject>("Prefab/lava")!;
        // The store returns the same mesh instance for the same path, so objects built from one
        // resource share it.
        Assert.Same(content.Store.Load<Mesh>("Meshes/strip"), template.GetComponent<MeshFilter>()!.sharedMesh);
        var curve = template.GetComponent<FieldProbe>()!.curve!;
        Assert.Equal(WrapMode.PingPong, curve.postWrapMode);
        Assert.Equal(3, curve.Evaluate(2));
        // The keys span 0 to 2, so ping-pong runs back from 2 and reaches time 0 again at 4, where
        // the value is 1.
        Assert.Equal(1, curve.Evaluate(4), 4);
    }
}
