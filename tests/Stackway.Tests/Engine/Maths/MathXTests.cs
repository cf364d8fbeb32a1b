using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Tests.Engine.Maths;

public class MathXTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-5f)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // angles (x, y, z), vector, image
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitch 90 tips forward down
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // yaw 90 turns forward to the right
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Order: z, then x, then y.
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY }, // x before y (y first would give +x)
        { new(0, 90, 90), Vector3.UnitX, Vector3.UnitY },  // z before y (y first would give -z)
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },  // z before x (x first would give +y)
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_applies_z_then_x_then_y(Vector3 angles, Vector3 v, Vector3 image)
        => Near(image, Vector3.Transform(v, MathX.Euler(angles)));

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-30, 200, 10)]
    [InlineData(10, -170, -45)]
    [InlineData(89, 350, 359)]
    [InlineData(-89.5f, 0, 180)]
    [InlineData(90, 30, 0)]   // gimbal lock: the same rotation, other angles allowed
    [InlineData(-90, 10, 20)]
    [InlineData(270, 15, 40)]
    public void ToEuler_round_trips(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.01f, $"{e} is not the rotation of ({x}, {y}, {z})");
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f);
        if (MathF.Abs(MathX.DeltaAngle(0, x)) < 89)
        {
            Assert.True(MathF.Abs(MathX.DeltaAngle(x, e.X)) < 0.01f, $"x {e.X}");
            Assert.True(MathF.Abs(MathX.DeltaAngle(y, e.Y)) < 0.01f, $"y {e.Y}");
            Assert.True(MathF.Abs(MathX.DeltaAngle(z, e.Z)) < 0.01f, $"z {e.Z}");
        }
    }

    [Fact]
    public void LookRotation_points_forward_and_keeps_up_as_close_as_it_can()
    {
        var q = MathX.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q)); // right-handedness is not mirrored

        // Climbing: up leans back but stays perpendicular to forward and on the up side.
        var f = Vector3.Normalize(new Vector3(0, 1, 1));
        var climb = MathX.LookRotation(new Vector3(0, 3, 3), Vector3.UnitY);
        Near(f, Vector3.Transform(Vector3.UnitZ, climb));
        Near(Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.Transform(Vector3.UnitY, climb));

        // Looking straight up still looks up; no forward gives no rotation.
        var up = MathX.LookRotation(Vector3.UnitY * 2, Vector3.UnitY);
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.Equal(1f, up.Length(), 5);
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.5f)]
    [InlineData(90f)]
    [InlineData(179f)]
    public void Angle_between_rotations_resolves_small_and_large_turns(float degrees)
    {
        var a = MathX.Euler(20, 30, 40);
        var b = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), degrees * MathX.Deg2Rad) * a;
        Assert.Equal(degrees, MathX.Angle(a, b), 2);
        Assert.Equal(degrees, MathX.Angle(a, Quaternion.Negate(b)), 2); // q and -q are one rotation
    }

    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(-720, 90, 90)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected)
        => Assert.Equal(expected, MathX.DeltaAngle(a, b), 4);

    [Fact]
    public void Repeat_wraps_negative_values_into_range()
    {
        Assert.Equal(20f, MathX.Repeat(-5, 25), 5);
        Assert.Equal(5f, MathX.Repeat(55, 25), 4);
        Assert.Equal(0f, MathX.Repeat(25, 25));
    }
}
