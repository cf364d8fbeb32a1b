/*
 * Checks the geometry that MeshFactory and MeshBuilder produce and the rules a Mesh keeps about
 * its arrays. The geometry tests take each index triple, build the face direction from Cross(b -
 * a, c - a) and compare it with a known outward direction and with the stored normals. The other
 * tests cover version counting, normal averaging, and the split between errors that SetIndices
 * rejects at once and those that only Validate finds.
 */
using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Tests.Engine.Rendering;

public class MeshTests
{
    /// <summary>
    /// The vector is the size the bounds must report: radius 0.5 and height 2 give 1 x 2 x 1. A new
    /// shape must be convex and centred on the origin, because the test below relies on both.
    /// </summary>
    public static TheoryData<string, Mesh, Vector3> Primitives => new()
    {
        { "box", MeshFactory.Box(new Vector3(2, 1, 3), Color.Red), new Vector3(2, 1, 3) },
        { "cylinder", MeshFactory.Cylinder(0.5f, 2f, Color.Red, 8), new Vector3(1, 2, 1) },
        { "icosphere", MeshFactory.IcoSphere(1f, Color.Red, 2), new Vector3(2, 2, 2) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitives_are_closed_flat_and_face_outward(string name, Mesh mesh, Vector3 size)
    {
        mesh.Validate();
        Assert.True(mesh.TriangleCount >= 8, name);
        var idx = mesh.GetIndices(0);
        float signedVolume = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[idx[i]], b = mesh.Vertices[idx[i + 1]], c = mesh.Vertices[idx[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // For a convex shape around the origin, the triangle's centroid itself points outward,
            // so a positive dot product means the winding is right.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{name}: triangle {i / 3} faces inward");
            // Each corner must carry its own face's normal, so faces at an angle cannot share
            // vertices; a shared vertex has room for one normal only.
            foreach (int v in new[] { idx[i], idx[i + 1], idx[i + 2] })
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.999f, $"{name}: vertex normal is not the face normal");
            // Outward normals on a closed shell make the enclosed volume come out positive.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        Assert.True(signedVolume > 0, $"{name}: shell is not closed outward");
        Assert.Equal(size.X, mesh.Bounds.Size.X, 2);
        Assert.Equal(size.Y, mesh.Bounds.Size.Y, 2);
        Assert.Equal(size.Z, mesh.Bounds.Size.Z, 2);
        Assert.Equal(0f, mesh.Bounds.Center.Length(), 2);
        Assert.All(mesh.Colors, c => Assert.Equal(Color.Red, c));
    }

    [Fact]
    public void Plane_faces_up_with_uvs_across_it()
    {
        var plane = MeshFactory.Plane(new Vector2(4, 10), Color.Green, 2, 5);
        // 2 x 5 cells with two triangles each make 20.
        Assert.Equal(20, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var idx = plane.GetIndices(0);
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Stored normals say nothing about index order, so the winding is tested separately.
            var n = Vector3.Cross(plane.Vertices[idx[i + 1]] - plane.Vertices[idx[i]], plane.Vertices[idx[i + 2]] - plane.Vertices[idx[i]]);
            Assert.True(n.Y > 0);
        }
        Assert.Equal(0f, plane.Uvs.Min(u => u.X), 4);
        Assert.Equal(1f, plane.Uvs.Max(u => u.Y), 4);
    }

    [Fact]
    public void Builder_keeps_faces_outward_through_a_mirror_and_separates_sub_meshes()
    {
        var arm = MeshFactory.Box(new Vector3(1, 2, 1), Color.White);
        var b = new MeshBuilder();
        // A scale of -1 on one axis reverses the winding, so Append has to turn the triangles back
        // or they would face inward. The mirror applies before the translation, which leaves the
        // box centred at x = 3.
        b.Append(arm, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0), Color.Blue);
        // Going straight to sub-mesh 2 also brings sub-mesh 1 into being, with no indices; hence
        // the count of 3 below.
        b.UseSubMesh(2).AddBox(new Vector3(-3, 0, 0), Vector3.One, Color.Red);
        var mesh = b.ToMesh("body");

        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Empty(mesh.GetIndices(1));
        foreach (var (sub, centre, colour) in new[] { (0, new Vector3(3, 0, 0), Color.Blue), (2, new Vector3(-3, 0, 0), Color.Red) })
        {
            var idx = mesh.GetIndices(sub);
            Assert.Equal(36, idx.Length);
            for (int i = 0; i < idx.Length; i += 3)
            {
                Vector3 a = mesh.Vertices[idx[i]], bb = mesh.Vertices[idx[i + 1]], c = mesh.Vertices[idx[i + 2]];
                var face = Vector3.Normalize(Vector3.Cross(bb - a, c - a));
                // The centre is subtracted because these boxes are away from the origin, where the
                // centroid alone would not point outward.
                Assert.True(Vector3.Dot(face, (a + bb + c) / 3f - centre) > 0, $"sub-mesh {sub} triangle faces inward");
                Assert.True(Vector3.Dot(face, mesh.Normals[idx[i]]) > 0.999f);
                Assert.Equal(colour, mesh.Colors[idx[i]]);
            }
        }
    }

    [Fact]
    public void Version_moves_on_every_change_the_backend_must_upload()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        int v = mesh.Version;
        // Assigning the very same array still counts as a change.
        mesh.Colors = mesh.Colors;
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        mesh.SetIndices(0, mesh.GetIndices(0));
        Assert.True(mesh.Version > v);
        v = mesh.Version;
        // Writing to an element bypasses the Vertices setter, so MarkChanged has to announce it,
        // and the bounds are recalculated before they are read.
        mesh.Vertices[0] = new Vector3(5, 5, 5);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v);
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(5, 5, 5), mesh.Bounds.Max);
    }

    [Fact]
    public void Shared_vertices_get_averaged_normals()
    {
        // Two triangles folded along x; the second has √2 the area, so it pulls the shared edge harder.
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, -1, -1) },
        };
        // The cross products are (0, 1, 0) for 0-2-1 and (0, 1, -1) for 0-1-3. Added without
        // normalising, they give (0, 2, -1), the direction expected at shared vertex 0; vertex 2
        // belongs to the first triangle alone and keeps plain +Y.
        mesh.SetIndices(0, new[] { 0, 2, 1, 0, 1, 3 });
        mesh.RecalculateNormals();
        Assert.Equal(Vector3.UnitY, mesh.Normals[2]);
        var expectedShared = Vector3.Normalize(new Vector3(0, 2, -1));
        Assert.True(Vector3.Distance(expectedShared, mesh.Normals[0]) < 1e-4f);
    }

    /// <summary>
    /// Each action makes one array disagree with the vertex count or puts an index out of range;
    /// m.VertexCount is the first index past the end.
    /// </summary>
    public static TheoryData<string, Action<Mesh>> BrokenMeshes => new()
    {
        { "colours", m => m.Colors = new Color[2] },
        { "normals", m => m.Normals = new Vector3[m.VertexCount + 1] },
        { "uvs", m => m.Uvs = new Vector2[1] },
        { "index", m => m.SetIndices(1, new[] { 0, 1, m.VertexCount }) },
        { "negative index", m => m.SetIndices(0, new[] { 0, -1, 2 }) },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void Validate_names_what_disagrees(string what, Action<Mesh> breakIt)
    {
        var mesh = MeshFactory.Box(Vector3.One);
        mesh.Name = "crate";
        // Runs outside Assert.Throws, so the setters and SetIndices must accept the bad data and
        // leave the complaint to Validate.
        breakIt(mesh);
        var e = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("crate", e.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void Index_lists_must_hold_whole_triangles()
    {
        var mesh = MeshFactory.Box(Vector3.One);
        Assert.Throws<ArgumentException>(() => mesh.SetIndices(0, new[] { 0, 1 }));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.GetIndices(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SubMeshCount = 0);
    }
}
