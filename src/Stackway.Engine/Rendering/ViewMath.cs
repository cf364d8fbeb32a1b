using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Engine.Rendering;

/// <summary>
/// Camera maths shared by the backends and by game code that needs screen positions.
/// The world is left-handed (x right, y up, z forward); OpenGL's view space is right-handed and looks
/// down -z. The view matrix mirrors z to get from one to the other, which also turns our clockwise
/// front faces into clockwise triangles on screen: the backend culls OpenGL's "front" (counter-clockwise) faces.
/// Matrices are System.Numerics row-vector style (v * M).
/// </summary>
public static class ViewMath
{
    /// <summary>Front faces of our meshes have negative signed area in NDC (x right, y up).</summary>
    public const bool FrontFacesClockwiseOnScreen = true;

    /// <summary>World to OpenGL view space (camera at origin looking down -z, x right, y up).</summary>
    public static Matrix4x4 View(in CameraView cam)
    {
        var toCamera = Matrix4x4.CreateTranslation(-cam.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(cam.Rotation)));
        return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    /// <summary>OpenGL perspective: view space to clip space with depth -1..1.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathX.Deg2Rad * 0.5f);
        if (aspect <= 0) aspect = 1f;
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    public static Matrix4x4 ViewProjection(in CameraView cam, float aspect)
        => View(cam) * Projection(cam.FieldOfView, aspect, cam.Near, cam.Far);

    /// <summary>World point to normalised device coordinates (x right, y up, -1..1). False when at or behind the eye.</summary>
    public static bool WorldToNdc(Vector3 world, in Matrix4x4 viewProjection, out Vector3 ndc)
    {
        var c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (c.W <= 1e-6f) { ndc = default; return false; }
        ndc = new Vector3(c.X, c.Y, c.Z) / c.W;
        return true;
    }

    /// <summary>World point to window pixels (y down). False when the point is behind the camera.</summary>
    public static bool WorldToScreen(Vector3 world, in CameraView cam, Vector2 screenSize, out Vector2 screen)
    {
        var vp = ViewProjection(cam, screenSize.X / MathF.Max(1f, screenSize.Y));
        if (!WorldToNdc(world, vp, out var ndc)) { screen = default; return false; }
        screen = new Vector2((ndc.X * 0.5f + 0.5f) * screenSize.X, (0.5f - ndc.Y * 0.5f) * screenSize.Y);
        return true;
    }
}

/// <summary>Six planes of a view volume, for skipping what the camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 _l, _r, _b, _t, _n, _f;

    private Frustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    { _l = l; _r = r; _b = b; _t = t; _n = n; _f = f; }

    /// <summary>From an OpenGL-style view-projection (clip depth -1..1), row-vector convention.</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum(c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3);
    }

    /// <summary>False only when the box is certainly outside (conservative: may keep a few that are not visible).</summary>
    public bool Intersects(in Aabb box)
    {
        var c = box.Center;
        var e = box.Extents;
        return Inside(_l, c, e) && Inside(_r, c, e) && Inside(_b, c, e) && Inside(_t, c, e) && Inside(_n, c, e) && Inside(_f, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0;
    }
}
