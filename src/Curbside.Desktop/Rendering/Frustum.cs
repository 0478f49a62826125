using System.Numerics;

namespace Curbside.Desktop.Rendering;

/// <summary>The six planes of a view volume, for skipping static chunks that cannot be seen.</summary>
internal readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection in System.Numerics' row-vector convention (clip depth 0 … 1).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
    }

    public static Frustum Perspective(Vector3 position, Vector3 forward, Vector3 up, float fovDegrees, float aspect, float near, float far) =>
        new(Matrix4x4.CreateLookAt(position, position + forward, up) *
            Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180f, Math.Max(1e-3f, aspect), near, far));

    public static Frustum Orthographic(Vector3 position, Vector3 target, Vector3 up, float size, float near, float far) =>
        new(Matrix4x4.CreateLookAt(position, target, up) * Matrix4x4.CreateOrthographic(size, size, near, far));

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 min, Vector3 max) =>
        Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max) &&
        Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0;
    }
}
