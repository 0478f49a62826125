using System.Numerics;
using Raylib_cs;

namespace Curbside.Desktop.Rendering;

/// <summary>
/// Where the sun's depth map lies: an orthographic view of the ground the camera looks at. It
/// stays where it is while the look point wanders less than <see cref="Slack"/>, so what the map
/// holds can be kept from frame to frame and only the part under moving things drawn again.
/// </summary>
internal sealed class ShadowView(int size)
{
    /// <summary>Metres of ground across the map.</summary>
    public const float Extent = 64f;

    /// <summary>How far (metres on the ground) the look point may wander before the map moves with it.</summary>
    public const float Slack = 4f;

    private const float Near = 0.01f;
    private const float Far = 1000f;

    private Matrix4x4 _viewProjection;
    private Vector3 _lookPoint;
    private Vector3 _toSun;
    private bool _placed;

    public int Size { get; } = size;

    /// <summary>The sun's camera for raylib.</summary>
    public Camera3D Camera { get; private set; }

    /// <summary>What the sun sees from where the map lies now.</summary>
    public Frustum Light { get; private set; }

    /// <summary>The map's centre on the ground (on whole texels across the sun's view).</summary>
    public Vector3 Centre => Camera.Target;

    /// <summary>
    /// Puts the map over the ground the camera looks at, unless it lies near enough there already;
    /// true when it moved (then everything in it is to be drawn again).
    /// </summary>
    public bool Place(Vector3 position, Vector3 forward, Vector3 toSun)
    {
        // Centre the shadow box where the camera looks at the ground, not too far off.
        var distance = forward.Y < -0.05f ? Math.Clamp(-position.Y / forward.Y, 4f, 40f) : 20f;
        var look = position + forward * distance;
        look.Y = 0;
        if (_placed && toSun == _toSun && Vector3.DistanceSquared(look, _lookPoint) <= Slack * Slack)
            return false;

        _placed = true;
        _lookPoint = look;
        _toSun = toSun;
        var up = MathF.Abs(toSun.Y) > 0.98f ? -Vector3.UnitZ : Vector3.UnitY;
        // The centre on whole texels across the sun's view: a map that moved draws every edge on
        // the same texels as before, so shadows do not crawl when it jumps.
        var axes = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, up);
        var local = Vector3.Transform(look, axes);
        var texel = Extent / Size;
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        Matrix4x4.Invert(axes, out var back);
        var centre = Vector3.Transform(local, back);
        Camera = new Camera3D(centre + toSun * 90f, centre, up, Extent, CameraProjection.Orthographic);
        _viewProjection = Matrix4x4.CreateLookAt(Camera.Position, centre, up) * Matrix4x4.CreateOrthographic(Extent, Extent, Near, Far);
        Light = new Frustum(_viewProjection);
        return true;
    }

    /// <summary>The texels a box can cover, a little grown: the box through the transform and the sun's view.</summary>
    public ShadowRect Footprint(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var m = world * _viewProjection;
        var c = Vector3.Transform((min + max) * 0.5f, m);
        var e = (max - min) * 0.5f;
        var hx = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        var hy = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        // Clip space to texels: the sun's view is orthographic, so no divide.
        var half = Size * 0.5f;
        var x0 = (c.X - hx) * half + half;
        var x1 = (c.X + hx) * half + half;
        var y0 = (c.Y - hy) * half + half;
        var y1 = (c.Y + hy) * half + half;
        if (!(x1 >= 0 && y1 >= 0 && x0 <= Size && y0 <= Size))
            return ShadowRect.Empty;
        return new ShadowRect((int)MathF.Floor(x0), (int)MathF.Floor(y0), (int)MathF.Ceiling(x1), (int)MathF.Ceiling(y1)).Grown(2, Size);
    }
}
