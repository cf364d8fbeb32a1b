using System.Numerics;

namespace Stackway.Engine.Paths;

/// <summary>Which coordinates a path uses. XZ paths are flattened onto y = 0.</summary>
public enum PathSpace { XYZ, XZ }

/// <summary>What a distance beyond either end of a path means.</summary>
public enum EndOfPathInstruction
{
    /// <summary>Wrap the distance modulo the length.</summary>
    Loop,
    /// <summary>Bounce back and forth between the ends.</summary>
    Reverse,
    /// <summary>Clamp the distance to 0..length.</summary>
    Stop,
}

/// <summary>How the handles of a <see cref="BezierPath"/> follow edits.</summary>
public enum ControlMode
{
    /// <summary>An anchor's two handles stay collinear through it; each keeps its own length.</summary>
    Aligned,
    /// <summary>Handles are derived from the anchors (a third of the way to each neighbour) and cannot be set.</summary>
    Automatic,
}

/// <summary>
/// Cubic Bézier path through anchors. Points are laid out anchor, handle, handle, anchor, ...;
/// a closed path adds a last segment back to anchor 0, so its last point is the handle before anchor 0.
/// New paths start with automatic handles whatever the control mode.
/// </summary>
public sealed class BezierPath
{
    private readonly Vector3[] _points;
    private ControlMode _controlMode;

    public BezierPath(IReadOnlyList<Vector3> anchors, bool isClosed = false, PathSpace space = PathSpace.XYZ,
        ControlMode controlMode = ControlMode.Aligned)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        if (anchors.Count < 2) throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        IsClosed = isClosed;
        Space = space;
        _controlMode = controlMode;
        NumAnchors = anchors.Count;
        _points = new Vector3[isClosed ? 3 * NumAnchors : 3 * (NumAnchors - 1) + 1];
        for (int a = 0; a < NumAnchors; a++) _points[3 * a] = Flatten(anchors[a]);
        AutoSetAllHandles();
    }

    public bool IsClosed { get; }
    public PathSpace Space { get; }
    public int NumAnchors { get; }
    public int NumPoints => _points.Length;
    public int NumSegments => IsClosed ? NumAnchors : NumAnchors - 1;

    /// <summary>Degrees; every normal of a sampled path is turned by this about its tangent.</summary>
    public float GlobalNormalsAngle { get; set; }

    public Vector3 GetPoint(int i) => _points[i];

    /// <summary>
    /// Moving an anchor carries its handles along (automatic mode recomputes them instead). Setting a handle
    /// keeps exactly the given position and, in aligned mode, turns the anchor's other handle to stay collinear.
    /// </summary>
    public void SetPoint(int i, Vector3 p)
    {
        if ((uint)i >= (uint)_points.Length) throw new ArgumentOutOfRangeException(nameof(i));
        p = Flatten(p);
        if (i % 3 == 0)
        {
            var delta = p - _points[i];
            _points[i] = p;
            if (_controlMode == ControlMode.Automatic) { AutoSetAllHandles(); return; }
            int a = i / 3;
            int before = HandleBefore(a), after = HandleAfter(a);
            if (before >= 0) _points[before] += delta;
            if (after >= 0) _points[after] += delta;
            return;
        }
        if (_controlMode == ControlMode.Automatic)
            throw new InvalidOperationException("Handles of an automatic path are derived from its anchors.");

        _points[i] = p;
        int anchor, opposite;
        if (i % 3 == 1) { anchor = i - 1; opposite = HandleBefore(anchor / 3); }
        else { anchor = (i + 1) % _points.Length; opposite = HandleAfter(anchor / 3); }
        if (opposite < 0) return;
        var A = _points[anchor];
        var away = A - p;
        if (away.LengthSquared() < 1e-12f) return; // a handle on its anchor gives no direction
        float keep = Vector3.Distance(_points[opposite], A);
        _points[opposite] = A + Vector3.Normalize(away) * keep;
    }

    /// <summary>Point of segment s at parameter t in 0..1.</summary>
    public Vector3 Evaluate(int s, float t)
    {
        GetSegment(s, out var p0, out var p1, out var p2, out var p3);
        float u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>First derivative of segment s at t (not normalised; zero where a handle sits on its anchor).</summary>
    public Vector3 EvaluateDerivative(int s, float t)
    {
        GetSegment(s, out var p0, out var p1, out var p2, out var p3);
        float u = 1 - t;
        return 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
    }

    public void GetSegment(int s, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        if ((uint)s >= (uint)NumSegments) throw new ArgumentOutOfRangeException(nameof(s));
        int i = 3 * s;
        p0 = _points[i];
        p1 = _points[i + 1];
        p2 = _points[i + 2];
        p3 = _points[(i + 3) % _points.Length];
    }

    private int HandleAfter(int a) => IsClosed || a < NumAnchors - 1 ? 3 * a + 1 : -1;
    private int HandleBefore(int a) => a > 0 ? 3 * a - 1 : IsClosed ? _points.Length - 1 : -1;

    private Vector3 Flatten(Vector3 p) => Space == PathSpace.XZ ? new Vector3(p.X, 0, p.Z) : p;

    private void AutoSetAllHandles()
    {
        int n = NumAnchors;
        for (int a = 0; a < n; a++)
        {
            var A = _points[3 * a];
            bool hasPrev = IsClosed || a > 0, hasNext = IsClosed || a < n - 1;
            var prev = hasPrev ? _points[3 * ((a - 1 + n) % n)] : A;
            var next = hasNext ? _points[3 * ((a + 1) % n)] : A;
            if (!hasPrev) { _points[HandleAfter(a)] = A + (next - A) / 3f; continue; }
            if (!hasNext) { _points[HandleBefore(a)] = A + (prev - A) / 3f; continue; }

            var toPrev = prev - A;
            var toNext = next - A;
            float lp = toPrev.Length(), ln = toNext.Length();
            // Tangent along the bisector of the two unit directions: the curve passes the anchor smoothly.
            var dir = Unit(toNext, ln) - Unit(toPrev, lp);
            if (dir.LengthSquared() < 1e-12f) dir = ln > 1e-6f ? toNext : -toPrev;
            dir = dir.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(dir);
            _points[HandleBefore(a)] = A - dir * (lp / 3f);
            _points[HandleAfter(a)] = A + dir * (ln / 3f);
        }
    }

    private static Vector3 Unit(Vector3 v, float len) => len > 1e-6f ? v / len : Vector3.Zero;
}
