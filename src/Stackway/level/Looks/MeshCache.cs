using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Level.Looks;

/// <summary>
/// One mesh per kind for the whole process: templates ask for a mesh by key and every instance of every
/// template set shares it, so instantiating never builds geometry.
/// </summary>
internal static class MeshCache
{
    private static readonly Dictionary<string, Mesh> ByKey = new();
    private static readonly object Gate = new();

    public static Mesh Get(string key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (!ByKey.TryGetValue(key, out var mesh))
            {
                mesh = build();
                mesh.Name = key;
                ByKey[key] = mesh;
            }
            return mesh;
        }
    }

    public static Mesh Get(string key, Action<MeshBuilder> build) => Get(key, () =>
    {
        var b = new MeshBuilder();
        build(b);
        return b.ToMesh(key);
    });
}

/// <summary>Shapes the engine's builder lacks: extruded convex outlines and single faces turned outward.</summary>
internal static class Shapes
{
    /// <summary>
    /// A convex outline in x/y (any winding) pushed out along z, centred on z = 0: the front face at
    /// -depth/2 looks towards a camera behind the object, the sides take <paramref name="side"/>.
    /// </summary>
    public static void Prism(MeshBuilder b, ReadOnlySpan<Vector2> outline, float depth, Color front, Color side, Matrix4x4 xf)
    {
        int n = outline.Length;
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        float h = depth / 2;
        for (int i = 0; i < n; i++)
        {
            var p0 = outline[i];
            var p1 = outline[(i + 1) % n];
            // front and back fans
            Face(b, xf, new Vector3(centre, -h), new Vector3(p0, -h), new Vector3(p1, -h), -Vector3.UnitZ, front);
            Face(b, xf, new Vector3(centre, h), new Vector3(p1, h), new Vector3(p0, h), Vector3.UnitZ, front);
            // side quad
            var edge = p1 - p0;
            var outward = new Vector3(edge.Y, -edge.X, 0);
            if (Vector2.Dot(new Vector2(outward.X, outward.Y), (p0 + p1) / 2 - centre) < 0) outward = -outward;
            Face(b, xf, new Vector3(p0, -h), new Vector3(p1, -h), new Vector3(p1, h), outward, side);
            Face(b, xf, new Vector3(p0, -h), new Vector3(p1, h), new Vector3(p0, h), outward, side);
        }
    }

    /// <summary>One triangle in local space, wound so that it faces <paramref name="outward"/>, then placed.</summary>
    public static void Face(MeshBuilder b, Matrix4x4 xf, Vector3 a, Vector3 c1, Vector3 c2, Vector3 outward, Color color)
    {
        var wa = Vector3.Transform(a, xf);
        var w1 = Vector3.Transform(c1, xf);
        var w2 = Vector3.Transform(c2, xf);
        var wo = Vector3.TransformNormal(outward, xf);
        if (Vector3.Cross(w1 - wa, w2 - wa).LengthSquared() < 1e-16f) return;
        if (Vector3.Dot(Vector3.Cross(w1 - wa, w2 - wa), wo) < 0) (w1, w2) = (w2, w1);
        b.AddTriangle(wa, w1, w2, color);
    }

    /// <summary>A flat chevron pointing +y in the x/y plane, as a thin prism.</summary>
    public static void Chevron(MeshBuilder b, float width, float length, float thickness, float depth, Color color, Matrix4x4 xf)
    {
        float hw = width / 2;
        // two bars meeting at the tip, each a convex quad
        Span<Vector2> left = stackalloc Vector2[]
        {
            new(-hw, -length / 2), new(-hw + thickness, -length / 2), new(0, length / 2 - thickness), new(0, length / 2),
        };
        Span<Vector2> right = stackalloc Vector2[]
        {
            new(0, length / 2), new(0, length / 2 - thickness), new(hw - thickness, -length / 2), new(hw, -length / 2),
        };
        Prism(b, left, depth, color, color, xf);
        Prism(b, right, depth, color, color, xf);
    }

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static Matrix4x4 At(Vector3 p) => Matrix4x4.CreateTranslation(p);

    /// <summary>Scale, then turn (degrees, about z then x then y), then move.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
        => Matrix4x4.CreateScale(scale)
           * Matrix4x4.CreateFromQuaternion(Stackway.Engine.Maths.MathX.Euler(eulerDegrees))
           * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, Vector3 eulerDegrees) => Place(position, eulerDegrees, Vector3.One);
}
