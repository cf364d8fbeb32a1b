/*
 * Gathers vertices and triangle indices in lists and turns them into a Mesh on request. The shape
 * methods first call Begin to store the transform, then pass local-space faces to Tri, Quad or
 * QuadFacing, which orient them; Place moves them into the mesh's space and writes them through
 * Emit. AddTriangle and Append skip that stored state and call Emit themselves. Triangles go to
 * the sub-mesh selected at that moment, so select it before adding. ToMesh copies the lists, and
 * Clear empties the builder for another mesh.
 */
using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>
/// Collects flat-shaded, vertex-coloured triangles into one mesh. Shapes and whole meshes are appended
/// through a transform, so a character or a tree becomes a single mesh with a colour per part.
/// Faces are oriented outward by construction (each shape is convex), which keeps winding right
/// even through mirroring transforms.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// These four lists run in parallel: index i in each describes the same vertex. Only Emit adds
    /// to them, which keeps their lengths equal as Mesh.Validate demands.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();
    /// <summary>
    /// Holds at least one list at all times, and _sub is always a valid index into it.
    /// </summary>
    private readonly List<List<int>> _subs = new() { new List<int>() };
    private int _sub;

    // Per-shape state while appending.
    private Matrix4x4 _xf = Matrix4x4.Identity;
    /// <summary>
    /// Inverse transpose of _xf; Place uses it only for the fallback normal of a face without area.
    /// </summary>
    private Matrix4x4 _normalXf = Matrix4x4.Identity;
    /// <summary>
    /// True when the transform's determinant is negative; Place then flips both the normal and the
    /// index order.
    /// </summary>
    private bool _mirrored;

    public int VertexCount => _v.Count;

    /// <summary>Where the next triangles go; selecting a new index adds the sub-meshes up to it.</summary>
    public int SubMesh
    {
        get => _sub;
        set
        {
            // Selecting 3 on a new builder adds lists 1, 2 and 3. Those left empty still become
            // empty sub-meshes in ToMesh, so the numbers chosen here match the mesh's.
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            while (_subs.Count <= value) _subs.Add(new List<int>());
            _sub = value;
        }
    }

    public MeshBuilder UseSubMesh(int subMesh) { SubMesh = subMesh; return this; }

    /// <summary>One triangle, clockwise seen from its front; flat normal.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        // The corners are taken as final positions, with no transform and no reorientation, so the
        // caller's order decides the front. A triangle without area is kept and given an upward
        // normal, since normalizing a zero vector would yield NaN.
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        // The three vertices are emitted back to back, so the other two are i + 1 and i + 2.
        int i = Emit(a, n, color, Vector2.Zero);
        Emit(b, n, color, Vector2.Zero);
        Emit(c, n, color, Vector2.Zero);
        var list = _subs[_sub];
        list.Add(i); list.Add(i + 1); list.Add(i + 2);
        return this;
    }

    /// <summary>Appends every triangle of a mesh (all its sub-meshes) into the current sub-mesh, colours multiplied by tint.</summary>
    public MeshBuilder Append(Mesh part, Matrix4x4 transform, Color tint)
    {
        ArgumentNullException.ThrowIfNull(part);
        // Throws on mismatched arrays or bad indices before anything is added, so a rejected part
        // leaves the builder as it was.
        part.Validate();
        bool mirrored = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        // Normals need the inverse transpose to stay perpendicular to their faces under uneven
        // scaling; the plain transform would tilt them.
        var nxf = Matrix4x4.Transpose(inv);
        // Computed normals are used here without being stored, so the part and its version stay
        // unchanged.
        var normals = part.Normals ?? part.ComputeNormals();
        // Taken before the loop adds vertices: with 24 already present, the part's index 5 becomes
        // 29.
        int baseIndex = _v.Count;
        for (int i = 0; i < part.VertexCount; i++)
        {
            var p = Vector3.Transform(part.Vertices[i], transform);
            var n = Vector3.TransformNormal(normals[i], nxf);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            // A part without colours counts as white and so takes the tint itself. The product
            // covers alpha too.
            var col = (part.Colors?[i] ?? Color.White) * tint;
            Emit(p, n, col, part.Uvs?[i] ?? Vector2.Zero);
        }
        var list = _subs[_sub];
        for (int s = 0; s < part.SubMeshCount; s++)
        {
            var idx = part.GetIndices(s);
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                list.Add(baseIndex + idx[i]);
                // A mirror turns clockwise into counter-clockwise; swap to keep the front in front.
                list.Add(baseIndex + idx[mirrored ? i + 2 : i + 1]);
                list.Add(baseIndex + idx[mirrored ? i + 1 : i + 2]);
            }
        }
        return this;
    }

    public MeshBuilder Append(Mesh part, Matrix4x4 transform) => Append(part, transform, Color.White);

    /// <summary>Box centred on the origin of the transform.</summary>
    public MeshBuilder AddBox(Vector3 size, Color color, Matrix4x4 transform)
    {
        // Begin must come before any face is added, or Place would use the transform of the
        // previous shape.
        Begin(transform);
        var h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                // One face per pass: n points out of it, and u and v are the other two axes in
                // cyclic order. For size (2, 4, 6), axis 0 and sign +1, c is (1, 0, 0), du is (0,
                // 2, 0) and dv is (0, 0, 3).
                var n = Axis(axis) * sign;
                var u = Axis((axis + 1) % 3);
                var v = Axis((axis + 2) % 3);
                var c = n * Comp(h, axis);
                var du = u * Comp(h, (axis + 1) % 3);
                var dv = v * Comp(h, (axis + 2) % 3);
                // This corner order faces along +axis. For sign -1 it is backwards, and QuadFacing
                // turns it round. Six faces of four corners make 24 vertices, since none are
                // shared.
                Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, color, Vector3.Zero,
                    new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0));
            }
        }
        return this;
    }

    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color) => AddBox(size, color, Matrix4x4.CreateTranslation(center));

    /// <summary>Flat plane in x/z facing +y, centred, with a grid of segments (uv 0..1 across it).</summary>
    public MeshBuilder AddPlane(Vector2 size, Color color, Matrix4x4 transform, int segmentsX = 1, int segmentsZ = 1)
    {
        Begin(transform);
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        for (int ix = 0; ix < segmentsX; ix++)
        {
            for (int iz = 0; iz < segmentsZ; iz++)
            {
                float u0 = ix / (float)segmentsX, u1 = (ix + 1) / (float)segmentsX;
                float v0 = iz / (float)segmentsZ, v1 = (iz + 1) / (float)segmentsZ;
                // The second component of size is the extent along z. Subtracting 0.5 centres the
                // plane on the origin.
                var p00 = new Vector3((u0 - 0.5f) * size.X, 0, (v0 - 0.5f) * size.Y);
                var p10 = new Vector3((u1 - 0.5f) * size.X, 0, (v0 - 0.5f) * size.Y);
                var p11 = new Vector3((u1 - 0.5f) * size.X, 0, (v1 - 0.5f) * size.Y);
                var p01 = new Vector3((u0 - 0.5f) * size.X, 0, (v1 - 0.5f) * size.Y);
                // The direction is given outright because the plane runs through the origin:
                // Quad's outward vector would lie in the plane and tell nothing. The order p00,
                // p10, p11 faces down, so QuadFacing reverses it. V runs from 1 at the -z edge to
                // 0 at +z.
                QuadFacing(p00, p10, p11, p01, color, Vector3.UnitY,
                    new Vector2(u0, 1 - v0), new Vector2(u1, 1 - v0), new Vector2(u1, 1 - v1), new Vector2(u0, 1 - v1));
            }
        }
        return this;
    }

    /// <summary>Upright cylinder centred on the origin, faceted sides.</summary>
    public MeshBuilder AddCylinder(float radius, float height, Color color, Matrix4x4 transform, int segments = 10)
        => AddFrustum(radius, radius, height, color, transform, segments);

    /// <summary>Upright cone centred on the origin (base at -height/2, tip at +height/2).</summary>
    public MeshBuilder AddCone(float radius, float height, Color color, Matrix4x4 transform, int segments = 10)
        => AddFrustum(radius, 0f, height, color, transform, segments);

    /// <summary>Cut cone: bottom and top radii, centred on the origin. Covers cylinders and cones.</summary>
    public MeshBuilder AddFrustum(float bottomRadius, float topRadius, float height, Color color, Matrix4x4 transform, int segments = 10)
    {
        Begin(transform);
        // Fewer than three sides would enclose no volume.
        segments = Math.Max(3, segments);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var bottom = new Vector3(0, y0, 0);
        var top = new Vector3(0, y1, 0);
        for (int i = 0; i < segments; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / segments);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / segments);
            var b0 = new Vector3(c0 * bottomRadius, y0, s0 * bottomRadius);
            var b1 = new Vector3(c1 * bottomRadius, y0, s1 * bottomRadius);
            var t0 = new Vector3(c0 * topRadius, y1, s0 * topRadius);
            var t1 = new Vector3(c1 * topRadius, y1, s1 * topRadius);
            // At a tip t0 and t1 fall on the same point, so one triangle replaces the quad. With
            // both radii above zero, a segment gives four triangles: two for the side and one for
            // each cap.
            if (topRadius > 1e-6f) Quad(b0, b1, t1, t0, color, Vector3.Zero);
            else Tri(b0, b1, top, color, Vector3.Zero);
            if (bottomRadius > 1e-6f) Tri(bottom, b0, b1, color, Vector3.Zero);
            if (topRadius > 1e-6f) Tri(top, t0, t1, color, Vector3.Zero);
        }
        return this;
    }

    /// <summary>Faceted sphere from a subdivided icosahedron (0 = 20 faces, 1 = 80, 2 = 320).</summary>
    public MeshBuilder AddIcoSphere(float radius, Color color, Matrix4x4 transform, int subdivisions = 1)
    {
        Begin(transform);
        // The golden ratio, about 1.618, which makes the twelve points below the corners of a
        // regular icosahedron.
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        var p = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        // Puts the corners on the unit sphere; the radius is applied only when the faces are
        // emitted.
        for (int i = 0; i < p.Count; i++) p[i] = Vector3.Normalize(p[i]);
        // Each round multiplies the faces by four, so the cap of 4 means at most 20 × 256 = 5120
        // faces.
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        for (int s = 0; s < subdivisions; s++)
        {
            var cache = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                // Puts the smaller index in the high half, so edge (5, 11) and edge (11, 5) find
                // the same midpoint and neighbouring faces share it.
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (cache.TryGetValue(key, out int m)) return m;
                // Normalizing pushes the midpoint out to the sphere; left on the edge, subdividing
                // would not make the shape any rounder.
                p.Add(Vector3.Normalize((p[a] + p[b]) * 0.5f));
                cache[key] = p.Count - 1;
                return p.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                // Three corner triangles and the middle one, all wound like their parent.
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        foreach (var (a, b, c) in faces) Tri(p[a] * radius, p[b] * radius, p[c] * radius, color, Vector3.Zero);
        return this;
    }

    /// <summary>Pill shape standing on y: total height (at least 2 × radius), faceted hemispherical ends.</summary>
    public MeshBuilder AddCapsule(float radius, float height, Color color, Matrix4x4 transform, int segments = 10)
    {
        Begin(transform);
        segments = Math.Max(3, segments);
        // Radius 1 with height 1 is raised to 2, which leaves no straight body: half is 0 and the
        // result is a sphere.
        height = MathF.Max(height, radius * 2f);
        float half = height * 0.5f - radius;
        // Integer division: 10 segments give 2 bands per cap, 16 give 4.
        int capRings = Math.Max(2, segments / 4);
        // Rings from the bottom pole to the top pole; the two equators are joined by the straight body.
        var rings = new List<(float Y, float R)>();
        for (int i = 0; i <= capRings; i++)
        {
            // Runs from -90 degrees at the pole to 0 at the equator; the second loop goes on from
            // 0 to 90 around the upper centre.
            float a = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            rings.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            rings.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius));
        }
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var (ya, ra) = rings[r];
            var (yb, rb) = rings[r + 1];
            // Without a straight body the two equator rings coincide, and the band between them
            // would be quads without area.
            if (MathF.Abs(ya - yb) < 1e-6f && MathF.Abs(ra - rb) < 1e-6f) continue;
            for (int i = 0; i < segments; i++)
            {
                var (s0, c0) = MathF.SinCos(MathF.Tau * i / segments);
                var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / segments);
                var a0 = new Vector3(c0 * ra, ya, s0 * ra);
                var a1 = new Vector3(c1 * ra, ya, s1 * ra);
                var b0 = new Vector3(c0 * rb, yb, s0 * rb);
                var b1 = new Vector3(c1 * rb, yb, s1 * rb);
                // At a pole the ring shrinks to a point, so a triangle is used. The cosine there
                // is only close to zero, hence the tolerance.
                if (ra < 1e-6f) Tri(a0, b0, b1, color, Vector3.Zero);
                else if (rb < 1e-6f) Tri(a0, a1, b0, color, Vector3.Zero);
                else Quad(a0, a1, b1, b0, color, Vector3.Zero);
            }
        }
        return this;
    }

    /// <summary>
    /// The arrays are copies, so the builder can be extended or cleared afterwards without touching
    /// the mesh. Bounds follow from assigning Vertices.
    /// </summary>
    public Mesh ToMesh(string? name = null)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Colors = _c.ToArray(),
            Uvs = _uv.ToArray(),
        };
        mesh.SubMeshCount = _subs.Count;
        for (int i = 0; i < _subs.Count; i++) mesh.SetIndices(i, _subs[i].ToArray());
        return mesh;
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear();
        // One list must remain: _sub is reset to 0 and needs it, and Mesh refuses a sub-mesh count
        // below 1.
        _subs.Clear(); _subs.Add(new List<int>());
        _sub = 0;
    }

    private void Begin(Matrix4x4 transform)
    {
        _xf = transform;
        _mirrored = transform.GetDeterminant() < 0;
        Matrix4x4.Invert(transform, out var inv);
        _normalXf = Matrix4x4.Transpose(inv);
    }

    /// <summary>
    /// Returns the new vertex's index, from which callers derive their triangle indices.
    /// </summary>
    private int Emit(Vector3 p, Vector3 n, Color c, Vector2 uv)
    {
        _v.Add(p); _n.Add(n); _c.Add(c); _uv.Add(uv);
        return _v.Count - 1;
    }

    // Local-space triangle of a convex shape around center: orient it outward, then place it.
    private void Tri(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3 center)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Drops slivers without area, which have no direction to orient. The size is judged in
        // local space, before the transform.
        if (n.LengthSquared() < 1e-20f) return;
        // A normal pointing back toward the center means the wrong winding, and swapping two
        // corners reverses it. In an upright frustum (top, t0, t1) faces down while its centroid
        // is above the center, so it is swapped; (bottom, b0, b1) is kept.
        if (Vector3.Dot(n, (a + b + c) / 3f - center) < 0) (b, c) = (c, b);
        Place(new[] { a, b, c }, new[] { 0, 1, 2 }, color, null);
    }

    /// <summary>
    /// Takes the direction from the center to the average of the corners as outward, which holds
    /// for a convex shape around that center.
    /// </summary>
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 center,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        QuadFacing(a, b, c, d, color, (a + b + c + d) * 0.25f - center, ua, ub, uc, ud);
    }

    private void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward,
        Vector2 ua = default, Vector2 ub = default, Vector2 uc = default, Vector2 ud = default)
    {
        // Three corners decide the facing for all four, so the quad must be flat.
        var n = Vector3.Cross(b - a, c - a);
        // Exchanging the second and fourth corner turns a, b, c, d into a, d, c, b: the loop
        // reverses but still starts at a, so the same six indices fit either way. The uvs move
        // along with their corners.
        var pts = new[] { a, b, c, d };
        var uvs = new[] { ua, ub, uc, ud };
        if (Vector3.Dot(n, outward) < 0)
        {
            (pts[1], pts[3]) = (pts[3], pts[1]);
            (uvs[1], uvs[3]) = (uvs[3], uvs[1]);
        }
        Place(pts, new[] { 0, 1, 2, 0, 2, 3 }, color, uvs);
    }

    private void Place(Vector3[] local, int[] tris, Color color, Vector2[]? uvs)
    {
        var world = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) world[i] = Vector3.Transform(local[i], _xf);
        // Measured on the placed corners, so uneven scaling is already accounted for. A mirror
        // reverses this cross product, and negating it makes the normal point outward again.
        var n = Vector3.Cross(world[1] - world[0], world[2] - world[0]);
        if (_mirrored) n = -n;
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.TransformNormal(Vector3.UnitY, _normalXf);
        int baseIndex = _v.Count;
        for (int i = 0; i < world.Length; i++) Emit(world[i], n, color, uvs?[i] ?? Vector2.Zero);
        var list = _subs[_sub];
        for (int i = 0; i < tris.Length; i += 3)
        {
            list.Add(baseIndex + tris[i]);
            // Under a mirror 0, 1, 2 is written as 0, 2, 1, so the triangle stays clockwise from
            // its front and agrees with the normal.
            list.Add(baseIndex + tris[_mirrored ? i + 2 : i + 1]);
            list.Add(baseIndex + tris[_mirrored ? i + 1 : i + 2]);
        }
    }

    /// <summary>
    /// Both helpers treat any index other than 0 or 1 as z; AddBox keeps its indices in 0..2 with
    /// the modulo.
    /// </summary>
    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
