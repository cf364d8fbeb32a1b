using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>
/// CPU-side triangle mesh with several sub-meshes (one material each). Triangles are wound clockwise
/// seen from their front, as befits the left-handed world, so a face normal is Cross(b - a, c - a).
/// Assigning an array bumps <see cref="Version"/>; after editing arrays in place call <see cref="MarkChanged"/>
/// so the backend uploads again.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[]? _normals;
    private Color[]? _colors;
    private Vector2[]? _uvs;
    private int[][] _subMeshes = { Array.Empty<int>() };
    private int _validVersion = -1;

    public Mesh(string? name = null) { Name = name ?? "mesh"; }

    public string Name { get; set; }
    public int Version { get; private set; }
    public Aabb Bounds { get; set; }

    [AllowNull]
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkChanged(); }
    }

    /// <summary>Null lets the backend derive them from the faces when it uploads.</summary>
    public Vector3[]? Normals { get => _normals; set { _normals = value; MarkChanged(); } }

    /// <summary>Per-vertex colours, multiplied by the material colour. Null draws white.</summary>
    public Color[]? Colors { get => _colors; set { _colors = value; MarkChanged(); } }

    public Vector2[]? Uvs { get => _uvs; set { _uvs = value; MarkChanged(); } }

    public int VertexCount => _vertices.Length;

    /// <summary>
    /// Rewritten in place every frame (particles): the backend keeps its buffers and refreshes positions
    /// and colours while the vertex count and the index array stay the same, instead of uploading anew.
    /// </summary>
    public bool Dynamic { get; set; }

    public int SubMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            int old = _subMeshes.Length;
            Array.Resize(ref _subMeshes, value);
            for (int i = old; i < value; i++) _subMeshes[i] = Array.Empty<int>();
            MarkChanged();
        }
    }

    public int[] GetIndices(int subMesh) => _subMeshes[CheckSubMesh(subMesh)];

    /// <summary>Sets one sub-mesh's triangle list; grows <see cref="SubMeshCount"/> if needed.</summary>
    public void SetIndices(int subMesh, int[] indices)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        indices ??= Array.Empty<int>();
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        if (subMesh >= _subMeshes.Length) SubMeshCount = subMesh + 1;
        _subMeshes[subMesh] = indices;
        MarkChanged();
    }

    public int TriangleCount
    {
        get { int n = 0; foreach (var s in _subMeshes) n += s.Length / 3; return n; }
    }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Aabb(min, max);
    }

    /// <summary>
    /// Area-weighted average of the faces around each vertex. Flat shading comes from not sharing
    /// vertices between faces, which is how the factory builds its shapes.
    /// </summary>
    public void RecalculateNormals() => Normals = ComputeNormals();

    internal Vector3[] ComputeNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var idx in _subMeshes)
        {
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>Throws when arrays disagree in length or an index is out of range. Cached per version.</summary>
    public void Validate()
    {
        if (_validVersion == Version) return;
        int count = _vertices.Length;
        if (_normals != null && _normals.Length != count) throw Bad($"has {_normals.Length} normals for {count} vertices");
        if (_colors != null && _colors.Length != count) throw Bad($"has {_colors.Length} colours for {count} vertices");
        if (_uvs != null && _uvs.Length != count) throw Bad($"has {_uvs.Length} uvs for {count} vertices");
        for (int s = 0; s < _subMeshes.Length; s++)
            foreach (int i in _subMeshes[s])
                if ((uint)i >= (uint)count) throw Bad($"sub-mesh {s} refers to vertex {i} of {count}");
        _validVersion = Version;
    }

    private InvalidOperationException Bad(string what) => new($"Mesh '{Name}' {what}.");

    private int CheckSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{Name}' has {_subMeshes.Length} sub-meshes.");
        return subMesh;
    }
}
