using System.Numerics;
using Stackway.Engine.Maths;

namespace Stackway.Engine.Paths;

/// <summary>
/// A <see cref="BezierPath"/> sampled into a polyline: a snapshot, later edits of the Bézier path do not reach it.
/// Queries walk the polyline (binary search over cumulative lengths, no allocation), so <see cref="Length"/> is
/// the polyline's length. "Local" is the path's own space; a path object at the origin makes it world space.
/// <para>Normals: at 0° the normal is horizontal, to the right of the tangent (Up × tangent, +x for a path
/// along +z); <see cref="BezierPath.GlobalNormalsAngle"/> turns it about the tangent, so 90° points it up.
/// XYZ paths carry the first normal along with a rotation-minimising frame, so it never flips on curves.
/// Rotations look along the tangent with the normal as their up.</para>
/// </summary>
public sealed class VertexPath
{
    // Float noise makes a straight line bend by ~1e-5°; below this it counts as no bend.
    private const float BendNoiseDegrees = 1e-3f;
    private const int MaxStepsPerSegment = 200_000;

    private VertexPath(BezierPath path, List<Vector3> points, List<Vector3> tangents)
    {
        Space = path.Space;
        IsClosedLoop = path.IsClosed;
        LocalPoints = points.ToArray();
        LocalTangents = tangents.ToArray();
        int n = LocalPoints.Length;

        CumulativeLengths = new float[n];
        double acc = 0;
        for (int i = 1; i < n; i++)
        {
            acc += Vector3.Distance(LocalPoints[i - 1], LocalPoints[i]);
            CumulativeLengths[i] = (float)acc;
        }
        if (IsClosedLoop) acc += Vector3.Distance(LocalPoints[n - 1], LocalPoints[0]);
        Length = (float)acc;

        Times = new float[n];
        for (int i = 0; i < n; i++) Times[i] = Length > 0 ? CumulativeLengths[i] / Length : 0;

        LocalNormals = BuildNormals(path.GlobalNormalsAngle);
    }

    /// <summary>Total length of the polyline (closing edge included for a loop).</summary>
    public float Length { get; }
    public int NumPoints => LocalPoints.Length;
    public Vector3[] LocalPoints { get; }
    /// <summary>Unit tangents of the curve at each vertex.</summary>
    public Vector3[] LocalTangents { get; }
    public Vector3[] LocalNormals { get; }
    /// <summary>Normalised distance 0..1 of each vertex (a loop's closing edge ends at 1).</summary>
    public float[] Times { get; }
    /// <summary>Distance along the path of each vertex.</summary>
    public float[] CumulativeLengths { get; }
    /// <summary>The fixed up the normals are built from (world up).</summary>
    public Vector3 Up => Vector3.UnitY;
    public PathSpace Space { get; }
    public bool IsClosedLoop { get; }

    /// <summary>
    /// Vertices where the curve has bent by more than <paramref name="maxAngleError"/> degrees since the last
    /// vertex, and at least <paramref name="minVertexDst"/> from it. The end always gets a vertex; it replaces the
    /// one before when they would sit closer than the minimum. A point <paramref name="maxVertexDst"/> or more from
    /// the last vertex gets one whatever the bend, so straight stretches are sampled too when asked.
    /// </summary>
    public static VertexPath ByBend(BezierPath path, float maxAngleError, float minVertexDst,
        float maxVertexDst = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(maxAngleError >= 0)) throw new ArgumentOutOfRangeException(nameof(maxAngleError));
        if (!(minVertexDst >= 0)) throw new ArgumentOutOfRangeException(nameof(minVertexDst));

        float step = MathF.Max(minVertexDst, 0.05f) / 20f;
        var pts = new List<Vector3> { path.Evaluate(0, 0) };
        var tans = new List<Vector3> { Tangent(path, 0, 0) };
        var lastTan = tans[0];
        int segs = path.NumSegments;
        for (int s = 0; s < segs; s++)
        {
            int steps = StepCount(path, s, step);
            for (int k = 1; k <= steps; k++)
            {
                if (s == segs - 1 && k == steps) break; // the end is placed below
                float t = k / (float)steps;
                var p = path.Evaluate(s, t);
                float gap = Vector3.Distance(p, pts[^1]);
                if (gap < minVertexDst) continue;
                var tan = Tangent(path, s, t);
                if (gap < maxVertexDst && AngleDegrees(lastTan, tan) <= maxAngleError + BendNoiseDegrees) continue;
                pts.Add(p);
                tans.Add(tan);
                lastTan = tan;
            }
        }
        Finish(path, pts, tans, Vector3.Distance(path.Evaluate(segs - 1, 1), pts[^1]) < minVertexDst);
        return new VertexPath(path, pts, tans);
    }

    /// <summary>
    /// Vertices every <paramref name="spacing"/> along the curve; the last gap is whatever is left (a sliver
    /// under 1 % of the spacing is merged into the end vertex).
    /// </summary>
    public static VertexPath Even(BezierPath path, float spacing)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!(spacing > 0)) throw new ArgumentOutOfRangeException(nameof(spacing));

        float step = spacing / 20f;
        var pts = new List<Vector3> { path.Evaluate(0, 0) };
        var tans = new List<Vector3> { Tangent(path, 0, 0) };
        double acc = 0, next = spacing;
        int segs = path.NumSegments;
        for (int s = 0; s < segs; s++)
        {
            int steps = StepCount(path, s, step);
            var prev = path.Evaluate(s, 0);
            for (int k = 1; k <= steps; k++)
            {
                float t0 = (k - 1) / (float)steps, t1 = k / (float)steps;
                var p = path.Evaluate(s, t1);
                double len = Vector3.Distance(prev, p);
                while (len > 0 && acc + len >= next)
                {
                    float t = t0 + (t1 - t0) * (float)((next - acc) / len);
                    pts.Add(path.Evaluate(s, t));
                    tans.Add(Tangent(path, s, t));
                    next += spacing;
                }
                acc += len;
                prev = p;
            }
        }
        double left = acc - (next - spacing);
        Finish(path, pts, tans, left < spacing * 0.01);
        return new VertexPath(path, pts, tans);
    }

    // An open path ends on its last point; a loop's end is vertex 0, reached by the closing edge.
    private static void Finish(BezierPath path, List<Vector3> pts, List<Vector3> tans, bool lastTooClose)
    {
        int segs = path.NumSegments;
        if (path.IsClosed)
        {
            if (lastTooClose && pts.Count > 2) { pts.RemoveAt(pts.Count - 1); tans.RemoveAt(tans.Count - 1); }
            return;
        }
        if (lastTooClose && pts.Count > 1) { pts.RemoveAt(pts.Count - 1); tans.RemoveAt(tans.Count - 1); }
        pts.Add(path.Evaluate(segs - 1, 1));
        tans.Add(Tangent(path, segs - 1, 1));
    }

    private static int StepCount(BezierPath path, int s, float step)
    {
        path.GetSegment(s, out var p0, out var p1, out var p2, out var p3);
        // The arc lies between the chord and the control polygon.
        float est = 0.5f * (Vector3.Distance(p0, p3)
            + Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3));
        return Math.Clamp((int)MathF.Ceiling(est / step), 8, MaxStepsPerSegment);
    }

    private static Vector3 Tangent(BezierPath path, int s, float t)
    {
        var d = path.EvaluateDerivative(s, t);
        if (d.LengthSquared() < 1e-12f)
        {
            // A handle on its anchor: the derivative vanishes there, the chord nearby still points the way.
            const float h = 1e-3f;
            d = path.Evaluate(s, MathF.Min(1, t + h)) - path.Evaluate(s, MathF.Max(0, t - h));
        }
        return d.LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(d);
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
        => MathF.Atan2(Vector3.Cross(a, b).Length(), Vector3.Dot(a, b)) * MathX.Rad2Deg;

    private Vector3[] BuildNormals(float angleDegrees)
    {
        int n = NumPoints;
        var normals = new Vector3[n];
        var t = LocalTangents;
        if (Space == PathSpace.XZ)
        {
            for (int i = 0; i < n; i++) normals[i] = SideOf(t[i]);
        }
        else
        {
            normals[0] = SideOf(t[0]);
            for (int i = 0; i < n - 1; i++)
                normals[i + 1] = Transport(LocalPoints[i], t[i], normals[i], LocalPoints[i + 1], t[i + 1]);
            if (IsClosedLoop && n > 2 && Length > 0)
            {
                // Carried once round the loop the frame comes back twisted; spread the twist along the loop.
                var back = Transport(LocalPoints[n - 1], t[n - 1], normals[n - 1], LocalPoints[0], t[0]);
                float twist = MathF.Atan2(Vector3.Dot(Vector3.Cross(normals[0], back), t[0]),
                    Vector3.Dot(normals[0], back));
                for (int i = 1; i < n; i++)
                    normals[i] = Vector3.Transform(normals[i],
                        Quaternion.CreateFromAxisAngle(t[i], -twist * CumulativeLengths[i] / Length));
            }
        }
        if (angleDegrees != 0)
            for (int i = 0; i < n; i++)
                normals[i] = Vector3.Transform(normals[i], Quaternion.CreateFromAxisAngle(t[i], angleDegrees * MathX.Deg2Rad));
        return normals;
    }

    private Vector3 SideOf(Vector3 tangent)
    {
        var side = Vector3.Cross(Up, tangent);
        if (side.LengthSquared() < 1e-10f) side = Vector3.Cross(Vector3.UnitZ, tangent); // tangent straight up or down
        return Vector3.Normalize(side);
    }

    // Double reflection rotation-minimising frame step (Wang, Jüttler, Zheng, Liu 2008).
    private static Vector3 Transport(Vector3 x0, Vector3 t0, Vector3 n0, Vector3 x1, Vector3 t1)
    {
        var v1 = x1 - x0;
        float c1 = Vector3.Dot(v1, v1);
        var r = n0;
        if (c1 > 1e-12f)
        {
            r = n0 - (2f / c1) * Vector3.Dot(v1, n0) * v1;
            var tl = t0 - (2f / c1) * Vector3.Dot(v1, t0) * v1;
            var v2 = t1 - tl;
            float c2 = Vector3.Dot(v2, v2);
            if (c2 > 1e-12f) r -= (2f / c2) * Vector3.Dot(v2, r) * v2;
        }
        r -= Vector3.Dot(r, t1) * t1; // keep it exactly perpendicular despite rounding
        return r.LengthSquared() < 1e-12f ? n0 : Vector3.Normalize(r);
    }

    public Vector3 GetPointAtDistance(float d, EndOfPathInstruction e = EndOfPathInstruction.Loop)
    {
        int i = Locate(d, e, out int j, out float f);
        return Vector3.Lerp(LocalPoints[i], LocalPoints[j], f);
    }

    /// <summary>Unit tangent, blended between the vertices around d.</summary>
    public Vector3 GetDirectionAtDistance(float d, EndOfPathInstruction e = EndOfPathInstruction.Loop)
    {
        int i = Locate(d, e, out int j, out float f);
        return Blend(LocalTangents[i], LocalTangents[j], f);
    }

    public Vector3 GetNormalAtDistance(float d, EndOfPathInstruction e = EndOfPathInstruction.Loop)
    {
        int i = Locate(d, e, out int j, out float f);
        return Blend(LocalNormals[i], LocalNormals[j], f);
    }

    /// <summary>Forward (+z) along the tangent, up (+y) along the normal.</summary>
    public Quaternion GetRotationAtDistance(float d, EndOfPathInstruction e = EndOfPathInstruction.Loop)
    {
        int i = Locate(d, e, out int j, out float f);
        return MathX.LookRotation(Blend(LocalTangents[i], LocalTangents[j], f), Blend(LocalNormals[i], LocalNormals[j], f));
    }

    public Vector3 GetPointAtTime(float t, EndOfPathInstruction e = EndOfPathInstruction.Loop) => GetPointAtDistance(t * Length, e);

    /// <summary>Distance along the path of the polyline point nearest to <paramref name="worldPoint"/> (first one on ties).</summary>
    public float GetClosestDistanceAlongPath(Vector3 worldPoint)
    {
        int n = NumPoints, segs = IsClosedLoop ? n : n - 1;
        float best = float.MaxValue, bestD = 0;
        for (int i = 0; i < segs; i++)
        {
            var a = LocalPoints[i];
            var ab = LocalPoints[(i + 1) % n] - a;
            float len2 = ab.LengthSquared();
            float f = len2 > 0 ? Math.Clamp(Vector3.Dot(worldPoint - a, ab) / len2, 0f, 1f) : 0f;
            float dist2 = Vector3.DistanceSquared(worldPoint, a + ab * f);
            if (dist2 < best)
            {
                best = dist2;
                bestD = CumulativeLengths[i] + f * (SegmentEnd(i) - CumulativeLengths[i]);
            }
        }
        return bestD;
    }

    private float SegmentEnd(int i) => i + 1 < NumPoints ? CumulativeLengths[i + 1] : Length;

    // Vertex i and j around distance d, and the fraction of the way from i to j.
    private int Locate(float d, EndOfPathInstruction e, out int j, out float f)
    {
        float len = Length;
        if (!(len > 0)) { j = 0; f = 0; return 0; }
        d = e switch
        {
            EndOfPathInstruction.Loop => MathX.Repeat(d, len),
            EndOfPathInstruction.Reverse => len - MathF.Abs(MathX.Repeat(d, 2 * len) - len),
            _ => Math.Clamp(d, 0f, len),
        };
        int n = NumPoints;
        int segs = IsClosedLoop ? n : n - 1;
        // Last segment whose start is at or before d.
        int lo = 0, hi = segs - 1;
        var cum = CumulativeLengths;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cum[mid] <= d) lo = mid; else hi = mid - 1;
        }
        j = (lo + 1) % n;
        float start = cum[lo], span = SegmentEnd(lo) - start;
        f = span > 0 ? Math.Clamp((d - start) / span, 0f, 1f) : 0f;
        return lo;
    }

    private static Vector3 Blend(Vector3 a, Vector3 b, float f)
    {
        var v = Vector3.Lerp(a, b, f);
        return v.LengthSquared() < 1e-12f ? a : Vector3.Normalize(v);
    }
}
