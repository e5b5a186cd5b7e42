/*
 * Ripples the top edge of a mesh by rewriting its highest vertices each frame. Start finds the
 * mesh, measures its height and width, and records which vertices form the top edge; any failed
 * check clears valid, and Update then does nothing. Update samples the wave curve at each recorded
 * vertex, shifted by the time, so the ripple travels towards lower x.
 */
using System.Numerics;
using PixelSiege.Engine.Content;
using PixelSiege.Engine.Hosting;
using PixelSiege.Engine.Maths;
using PixelSiege.Engine.Rendering;
using PixelSiege.Engine.Scene;

namespace PixelSiege.Game.Play;

/// <summary>
/// Makes the top edge of a mesh ripple: each frame the top vertices rise to the mesh's high point plus a curve
/// evaluated at their position across the mesh plus the play time. Deforms the filter's own copy of the mesh.
/// </summary>
public sealed class WaveMesh : Behaviour
{
    [NonSerializedField] public int[] vertexIndices = [];
    public MeshFilter? meshFilter;
    [NonSerializedField] public float highPoint;
    [NonSerializedField] public float leftMost = float.MaxValue;
    [NonSerializedField] public float rightMost;
    [NonSerializedField] public float pointSpan;
    public float vertexInclusionMargin = 0.01f;
    public AnimationCurve waveCurve = new();
    public bool recalculateNormals = true;
    /// <summary>
    /// Needed beside the null test on mesh, because a bad curve or a mesh without width is found
    /// only after mesh is set.
    /// </summary>
    [NonSerializedField] public bool valid = true;

    private Mesh? mesh;
    private Vector3[] vertices = [];

    protected override void Start()
    {
        meshFilter ??= GetComponent<MeshFilter>() ?? GetComponentInChildren<MeshFilter>();
        if (meshFilter is null)
        {
            Log.Warning("You must assign a MeshFilter to the WaveMesh script attached to object: " + name);
            valid = false;
            return;
        }
        mesh = meshFilter.meshInstance;
        if (mesh is null)
        {
            Idle($"its MeshFilter holds the built-in {meshFilter.mesh}, which cannot be deformed; give it a content mesh");
            return;
        }
        // Checked once here, so Update can evaluate the curve each frame without testing it.
        if (waveCurve.Problem() is { } problem)
        {
            Idle("its wave curve cannot be evaluated: " + problem);
            return;
        }
        highPoint = 0;
        leftMost = float.MaxValue;
        rightMost = 0;
        var v = mesh.VertexData;
        for (int i = 0; i < v.Length; i++)
        {
            if (v[i].Y > highPoint) highPoint = v[i].Y;
            if (v[i].X > rightMost) rightMost = v[i].X;
            if (v[i].X < leftMost) leftMost = v[i].X;
        }
        pointSpan = rightMost - leftMost;
        // A mesh with no width would divide by zero and write NaN vertices.
        if (!(pointSpan > 0))
        {
            Idle($"its mesh has no width to ripple across (from x {leftMost} to {rightMost})");
            return;
        }
        // Counted first, so the index array is allocated at its exact size. With a high point of 1
        // and a margin of 0.01, a vertex at 0.995 belongs to the edge and one at 0.98 does not.
        int count = 0;
        for (int i = 0; i < v.Length; i++)
        {
            if (MathF.Abs(v[i].Y - highPoint) <= vertexInclusionMargin) count++;
        }
        vertexIndices = new int[count];
        for (int i = 0, k = 0; i < v.Length; i++)
        {
            if (MathF.Abs(v[i].Y - highPoint) <= vertexInclusionMargin) vertexIndices[k++] = i;
        }
        // Sized to the whole mesh and reused by each Update, so no new array is made per frame.
        vertices = new Vector3[v.Length];
    }

    protected override void Update()
    {
        if (!valid || mesh is null) return;
        mesh.GetVertices(vertices);
        float now = Time.time;
        float left = MathF.Abs(leftMost);
        foreach (int i in vertexIndices)
        {
            // Maps the position across the mesh to the curve's input: on a mesh from x -2 to 2 the
            // span is 4, so -2 gives -1, 0 gives 0 and 2 gives 1.
            float x = 2 * (vertices[i].X + left) / pointSpan - 1;
            // Built from the fixed high point, not the vertex's present height, so offsets do not
            // add up from frame to frame.
            vertices[i].Y = highPoint + waveCurve.Evaluate(x + now);
        }
        mesh.SetVertices(vertices);
        if (recalculateNormals) mesh.RecalculateNormals();
    }

    private void Idle(string why)
    {
        Log.Warning($"WaveMesh on {Scenery.PathOf(transform)}: {why}; it stays idle");
        valid = false;
    }
}
