/*
 * Tests spheres against a view volume: the constructor derives six planes from the matrix once,
 * and Intersects compares the centre's signed distance to each with the radius, so a sphere near a
 * corner may pass while outside.
 */
using System.Numerics;

namespace Sectorfall.Platform.Rendering;

/// <summary>The six planes of a view-projection (OpenGL clip space), facing inwards, for sphere culling.</summary>
public readonly struct Frustum
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        // System.Numerics multiplies row vectors, so each clip coordinate is the point's dot
        // product with a matrix column.
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // Inside means -w <= x <= w, hence w + x >= 0 here; near needs w + z because OpenGL depth
        // starts at -w.
        left = Normalize(w + x);
        right = Normalize(w - x);
        bottom = Normalize(w + y);
        top = Normalize(w - y);
        near = Normalize(w + z);
        far = Normalize(w - z);
    }

    /// <summary>False only when the sphere lies wholly outside one plane.</summary>
    public bool Intersects(Vector3 center, float radius) =>
        Distance(left, center) >= -radius && Distance(right, center) >= -radius
        && Distance(bottom, center) >= -radius && Distance(top, center) >= -radius
        && Distance(near, center) >= -radius && Distance(far, center) >= -radius;

    private static float Distance(Vector4 plane, Vector3 point) => (plane.X * point.X) + (plane.Y * point.Y) + (plane.Z * point.Z) + plane.W;

    /// <summary>
    /// Scaling W too makes Distance a true length, comparable with a radius: (0, 0, 2, 6) becomes
    /// (0, 0, 1, 3).
    /// </summary>
    private static Vector4 Normalize(Vector4 plane) => plane / new Vector3(plane.X, plane.Y, plane.Z).Length();
}
