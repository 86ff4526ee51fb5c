/*
 * Holds a quad's data in fixed arrays that a caller fills through vertices and uv; normals and
 * bounds are derived only when the two Recalculate methods run, so both must be called again after
 * a corner moves.
 */
using System.Numerics;

namespace Rondu;

/// <summary>A four-corner mesh: positions, texture coordinates, two triangles, normals and bounds.</summary>
public sealed class QuadMesh
{
    public static readonly int[] QuadTriangles = [0, 2, 1, 0, 3, 2];

    public readonly Vector3[] vertices = new Vector3[4];
    public readonly Vector2[] uv = new Vector2[4];
    public readonly int[] triangles = (int[])QuadTriangles.Clone();
    public readonly Vector3[] normals = new Vector3[4];
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    /// <summary>Normals face the camera (the quad lies in the z = 0 plane).</summary>
    public void RecalculateNormals()
    {
        var a = vertices[triangles[0]];
        var n = Vector3.Cross(vertices[triangles[1]] - a, vertices[triangles[2]] - a);
        // The first triangle decides for all four corners: (0,0), (1,0), (1,1), (0,1) gives -Z. A
        // zero-area triangle would normalize to NaN, hence the fixed fallback.
        n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -Vector3.UnitZ;
        for (var i = 0; i < normals.Length; i++) normals[i] = n;
    }

    public void RecalculateBounds()
    {
        BoundsMin = BoundsMax = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            BoundsMin = Vector3.Min(BoundsMin, vertices[i]);
            BoundsMax = Vector3.Max(BoundsMax, vertices[i]);
        }
    }
}
