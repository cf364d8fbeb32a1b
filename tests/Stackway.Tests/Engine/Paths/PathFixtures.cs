using System.Numerics;
using Stackway.Engine.Maths;
using Stackway.Engine.Paths;

namespace Stackway.Tests.Engine.Paths;

internal static class PathFixtures
{
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Right = Vector3.UnitX;

    /// <summary>A winding flat road built the way the level builder does: run-up, start, curves, straight end.</summary>
    public static BezierPath Road(int seed, int curves = 8, float curviness = 5, float length = 80)
    {
        var rng = new Rng(seed);
        var anchors = new List<Vector3> { -Forward * 10, Vector3.Zero, Forward * 5 };
        for (int i = 0; i < curves; i++)
        {
            float a = rng.Range(-curviness, curviness), b = rng.Range(-curviness, curviness);
            anchors.Add(anchors[^1] + Forward * (length / curves + a) + Right * b);
        }
        var path = new BezierPath(anchors) { GlobalNormalsAngle = 90 };
        path.SetPoint(path.NumPoints - 2, anchors[^1] - Forward * 3);
        return path;
    }

    /// <summary>A path that climbs and dips as well as turning.</summary>
    public static BezierPath Coaster()
    {
        var anchors = new List<Vector3>
        {
            new(0, 2, -2), new(0, 2, 0), new(0, 2, 5), new(4, 6, 14), new(-3, 1, 25), new(2, 7, 33), new(-1, 1.5f, 44),
        };
        return new BezierPath(anchors) { GlobalNormalsAngle = 90 };
    }

    /// <summary>Straight line along +z through the given z values.</summary>
    public static BezierPath Straight(params float[] zs)
        => new(zs.Select(z => new Vector3(0, 0, z)).ToList());

    /// <summary>Point of the cubic from the path's own control points, independent of the class under test.</summary>
    public static Vector3 Cubic(BezierPath p, int seg, float t)
    {
        var p0 = p.GetPoint(3 * seg); var p1 = p.GetPoint(3 * seg + 1);
        var p2 = p.GetPoint(3 * seg + 2); var p3 = p.GetPoint((3 * seg + 3) % p.NumPoints);
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f, string what = null)
        => Assert.True(Vector3.Distance(expected, actual) <= tol, $"{what}: expected {expected}, got {actual}");
}
