/*
 * Pins the conventions that projection and culling share: a left-handed world, screen y growing
 * downwards, clockwise front faces and depth from -1 to 1. Points go through a CameraView and
 * ViewMath to normalised or screen coordinates, and the results are compared with answers worked
 * out from the geometry. The same view-projection matrix feeds Frustum, whose box test is checked
 * at the edges of the view, and Aabb.Transform is checked corner by corner.
 */
using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Rendering;

namespace Stackway.Tests.Engine.Rendering;

public class ViewMathTests
{
    /// <summary>
    /// A portrait screen whose centre is (270, 480).
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    [Theory]
    // camera yaw, world point, expected side: +1 right / upper, -1 left / lower, 0 centre
    [InlineData(0f, 2f, 0f, 10f, 1, 0)]
    [InlineData(0f, -2f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 2f, 10f, 0, 1)]
    [InlineData(0f, 0f, -2f, 10f, 0, -1)]
    [InlineData(90f, 10f, 0f, -2f, 1, 0)] // looking down +x, the right hand points to -z
    [InlineData(90f, 10f, 0f, 2f, -1, 0)]
    [InlineData(180f, -2f, 0f, -10f, 1, 0)]
    public void Points_land_on_the_side_the_left_handed_world_expects(float yaw, float x, float y, float z, int horizontal, int vertical)
    {
        var cam = new CameraView(Vector3.Zero, MathX.Euler(0, yaw, 0));
        Assert.True(ViewMath.WorldToScreen(new Vector3(x, y, z), cam, Screen, out var s));
        Assert.Equal(horizontal, Side(s.X - Screen.X / 2));
        // Subtracted the other way round from x, because screen y grows downwards and +1 stands
        // for the upper half.
        Assert.Equal(vertical, Side(Screen.Y / 2 - s.Y));
    }

    /// <summary>
    /// Anything within half a pixel of the centre counts as centred, which absorbs rounding.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 0.5f ? 0 : MathF.Sign(d);

    [Fact]
    public void Straight_ahead_is_the_centre_and_behind_is_not_on_screen()
    {
        var cam = CameraView.LookAt(new Vector3(0, 5, -6), new Vector3(0, 1, 8));
        Assert.True(ViewMath.WorldToScreen(new Vector3(0, 1, 8), cam, Screen, out var s));
        Assert.Equal(270f, s.X, 2);
        Assert.Equal(480f, s.Y, 2);
        // The camera stands at z = -6 and looks towards +z, so a point at z = -20 is behind it and
        // the call returns false.
        Assert.False(ViewMath.WorldToScreen(new Vector3(0, 6, -20), cam, Screen, out _));
    }

    [Fact]
    public void Front_faces_of_factory_meshes_are_clockwise_on_screen_and_back_faces_are_not()
    {
        // The backend culls by screen winding; this pins it to the winding the factory produces.
        var box = MeshFactory.Box(Vector3.One, Color.White);
        var cam = CameraView.LookAt(new Vector3(0.3f, 0.4f, -5), Vector3.Zero);
        var vp = ViewMath.ViewProjection(cam, Screen.X / Screen.Y);
        int front = 0, back = 0;
        var idx = box.GetIndices(0);
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = box.Vertices[idx[i]], b = box.Vertices[idx[i + 1]], c = box.Vertices[idx[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            // Decided in world space from the face direction, independently of the projection, so
            // it can check the winding found below.
            bool facing = Vector3.Dot(n, cam.Position - a) > 0;
            ViewMath.WorldToNdc(a, vp, out var na);
            ViewMath.WorldToNdc(b, vp, out var nb);
            ViewMath.WorldToNdc(c, vp, out var nc);
            // Twice the signed area of the projected triangle; with y pointing up, a negative
            // value means clockwise.
            float area = (nb.X - na.X) * (nc.Y - na.Y) - (nc.X - na.X) * (nb.Y - na.Y);
            Assert.Equal(facing == ViewMath.FrontFacesClockwiseOnScreen, area < 0);
            if (facing) front++; else back++;
        }
        // Without both kinds of face the comparison above would have tested only one side of the
        // rule.
        Assert.True(front > 0 && back > 0);
    }

    [Fact]
    public void Depth_grows_from_near_to_far_plane()
    {
        var cam = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.5f, 100f);
        var vp = ViewMath.ViewProjection(cam, 1f);
        ViewMath.WorldToNdc(new Vector3(0, 0, 0.5f), vp, out var n);
        ViewMath.WorldToNdc(new Vector3(0, 0, 100f), vp, out var f);
        // The near plane maps to -1, not to the 0 that System.Numerics' own perspective matrices
        // give, so the two cannot be mixed.
        Assert.Equal(-1f, n.Z, 3);
        Assert.Equal(1f, f.Z, 3);
    }

    /// <summary>
    /// The boxes are 2 wide. At z = 10 the half width of a 60 degree view is 10 * tan(30°), about
    /// 5.77, so the box at x = 6.5 reaches in with its edge at 5.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, true)]    // ahead
    [InlineData(0f, 0f, -10f, false)]  // behind
    [InlineData(0f, 0f, 150f, false)]  // past the far plane
    [InlineData(60f, 0f, 10f, false)]  // far to the right
    [InlineData(0f, 0f, 0f, true)]     // straddles the near plane
    [InlineData(6.5f, 0f, 10f, true)]  // just pokes into the side
    public void Frustum_keeps_only_boxes_that_can_be_seen(float x, float y, float z, bool visible)
    {
        var cam = new CameraView(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f);
        var frustum = Frustum.FromViewProjection(ViewMath.ViewProjection(cam, 1f));
        var box = Aabb.FromCenterSize(new Vector3(x, y, z), new Vector3(2f));
        Assert.Equal(visible, frustum.Intersects(box));
    }

    [Fact]
    public void Transformed_bounds_hold_every_transformed_corner()
    {
        var box = new Aabb(new Vector3(-1, 0, -2), new Vector3(1, 3, 2));
        var m = Matrix4x4.CreateScale(2, 1, 0.5f) * Matrix4x4.CreateFromQuaternion(MathX.Euler(30, 45, 10)) * Matrix4x4.CreateTranslation(5, -1, 3);
        var t = box.Transform(m);
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose min or max on x, y and z; i = 5 gives max x, min y, max
            // z.
            var corner = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
            var p = Vector3.Transform(corner, m);
            // The bounds are widened by 1e-4 for rounding. Only containment is tested, so bounds
            // that are too large would pass as well.
            Assert.True(new Aabb(t.Min - new Vector3(1e-4f), t.Max + new Vector3(1e-4f)).Contains(p), $"{p} outside {t}");
        }
    }
}
