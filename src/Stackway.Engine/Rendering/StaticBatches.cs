using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Stackway.Engine.Rendering;

/// <summary>
/// Merges the opaque sub-meshes of static renderers into one mesh per material and grid cell, so a
/// road of hundreds of segments costs a few draw calls. Cells keep each merged mesh small enough to cull.
/// A renderer is checked every frame: if its placement, mesh or materials changed, or it is no longer
/// drawn, it leaves its cell (which is rebuilt) and draws on its own until it has stayed unchanged for
/// <see cref="SettleFrames"/> frames, so something animating in or out does not rebuild every frame.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Edge of a grid cell in world units, along x and z.</summary>
    public const float CellSize = 32f;
    /// <summary>Frames a static renderer must stay unchanged before it joins a batch.</summary>
    public const int SettleFrames = 10;

    private readonly Dictionary<MeshRenderer, Member> _members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<MeshRenderer, Candidate> _waiting = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CellKey, Cell> _cells = new();
    private readonly List<Cell> _cellOrder = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<Mesh> _dropped = new();
    private readonly List<DrawItem> _cellItems = new();
    private int _frame;

    /// <summary>Merged meshes drawn last frame and the renderers inside them.</summary>
    public int BatchCount => _cellOrder.Count;
    public int MemberCount => _members.Count;
    /// <summary>Cell rebuilds since the start, for tests and tuning.</summary>
    public int Rebuilds { get; private set; }

    public bool IsBatched(MeshRenderer r) => _members.ContainsKey(r);

    /// <summary>Merged meshes that no longer draw; the caller frees their GPU copies.</summary>
    public List<Mesh> Dropped => _dropped;

    /// <summary>
    /// Sorts the live renderers: static ones that have settled go into the batches, everything else
    /// (and any transparent sub-mesh of a static renderer, which must be sorted with the rest) into <paramref name="loose"/>.
    /// Then puts one item per merged mesh in front of them.
    /// </summary>
    public void Collect(List<MeshRenderer> live, List<DrawItem> loose)
    {
        _frame++;
        foreach (var r in live)
        {
            if (!Drawable(r, out var mesh)) continue;
            var world = r.DrawMatrix;
            if (!r.IsStatic) { AddLoose(r, mesh, world, loose, opaqueToo: true); continue; }

            if (_members.TryGetValue(r, out var m))
            {
                if (m.Key.Matches(r, world))
                {
                    m.SeenFrame = _frame;
                    AddLoose(r, mesh, world, loose, opaqueToo: false);
                    continue;
                }
                Leave(r, m);
            }

            if (_waiting.TryGetValue(r, out var c) && c.Key.Matches(r, world))
            {
                c.Stable++;
                c.SeenFrame = _frame;
            }
            else
            {
                c = new Candidate { Key = new Signature(r, mesh, world), Stable = 0, SeenFrame = _frame };
                _waiting[r] = c;
            }
            if (c.Stable >= SettleFrames && Join(r, mesh, c.Key))
            {
                _waiting.Remove(r);
                AddLoose(r, mesh, world, loose, opaqueToo: false);
            }
            else AddLoose(r, mesh, world, loose, opaqueToo: true);
        }

        // not seen as static this frame: disabled, destroyed, deactivated, lost its mesh or no longer static
        _gone.Clear();
        foreach (var (r, m) in _members) if (m.SeenFrame != _frame) _gone.Add(r);
        foreach (var r in _gone) Leave(r, _members[r]);
        _gone.Clear();
        foreach (var (r, c) in _waiting) if (c.SeenFrame != _frame) _gone.Add(r);
        foreach (var r in _gone) _waiting.Remove(r);

        for (int i = _cellOrder.Count - 1; i >= 0; i--)
        {
            var cell = _cellOrder[i];
            if (cell.Slots.Count == 0)
            {
                _cells.Remove(cell.Key);
                _cellOrder.RemoveAt(i);
                _dropped.Add(cell.Mesh);
                continue;
            }
            if (cell.Dirty) { cell.Rebuild(); Rebuilds++; }
        }
        // Merged ground first: what stands on it draws later and wins where depths tie (decals, guides).
        _cellItems.Clear();
        foreach (var cell in _cellOrder) _cellItems.Add(new DrawItem(cell.Mesh, 0, cell.Key.Material, Matrix4x4.Identity));
        loose.InsertRange(0, _cellItems);
    }

    public void Clear()
    {
        foreach (var cell in _cellOrder) _dropped.Add(cell.Mesh);
        _members.Clear();
        _waiting.Clear();
        _cells.Clear();
        _cellOrder.Clear();
    }

    internal static bool Drawable(MeshRenderer r, [NotNullWhen(true)] out Mesh? mesh)
    {
        mesh = r.Mesh;
        return mesh != null && r.Materials.Length > 0 && !r.IsDestroyed && r.GameObject.ActiveInHierarchy;
    }

    internal static void AddLoose(MeshRenderer r, Mesh mesh, in Matrix4x4 world, List<DrawItem> into, bool opaqueToo)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = r.Materials[Math.Min(s, r.Materials.Length - 1)];
            if (mat == null || (!opaqueToo && !mat.IsTransparent)) continue;
            into.Add(new DrawItem(mesh, s, mat, world));
        }
    }

    private bool Join(MeshRenderer r, Mesh mesh, Signature key)
    {
        mesh.Validate();
        if (!HasOpaque(mesh, key.Materials)) return false; // nothing to merge: it keeps drawing on its own
        var m = new Member { Key = key, SeenFrame = _frame, Cells = new List<Cell>() };
        var centre = mesh.Bounds.Transform(key.World).Center;
        int cx = (int)MathF.Floor(centre.X / CellSize), cz = (int)MathF.Floor(centre.Z / CellSize);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = key.Materials[Math.Min(s, key.Materials.Length - 1)];
            if (mat == null || mat.IsTransparent || mesh.GetIndices(s).Length == 0) continue;
            var ck = new CellKey(mat, cx, cz);
            if (!_cells.TryGetValue(ck, out var cell))
            {
                cell = new Cell(ck);
                _cells[ck] = cell;
                _cellOrder.Add(cell);
            }
            cell.Add(new Slot(r, s, key.World, key.Mesh));
            m.Cells.Add(cell);
        }
        _members[r] = m;
        return true;
    }

    private static bool HasOpaque(Mesh mesh, Material?[] mats)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var mat = mats[Math.Min(s, mats.Length - 1)];
            if (mat != null && !mat.IsTransparent && mesh.GetIndices(s).Length > 0) return true;
        }
        return false;
    }

    private void Leave(MeshRenderer r, Member m)
    {
        foreach (var cell in m.Cells) cell.Remove(r);
        _members.Remove(r);
    }

    private sealed class Member
    {
        public Signature Key;
        public required List<Cell> Cells;
        public int SeenFrame;
    }

    private sealed class Candidate
    {
        public Signature Key;
        public int Stable;
        public int SeenFrame;
    }

    /// <summary>What a merged copy depends on: placement, mesh contents and the material of each slot.</summary>
    private readonly struct Signature
    {
        public readonly Matrix4x4 World;
        public readonly Mesh Mesh;
        public readonly int MeshVersion;
        public readonly Material?[] Materials;
        private readonly Material?[] _copy;
        private readonly ulong _transparent;

        public Signature(MeshRenderer r, Mesh mesh, in Matrix4x4 world)
        {
            World = world;
            Mesh = mesh;
            MeshVersion = mesh.Version;
            Materials = r.Materials;
            // the array may be edited in place, so keep its contents too
            _copy = (Material?[])r.Materials.Clone();
            _transparent = TransparentMask(_copy);
        }

        public bool Matches(MeshRenderer r, in Matrix4x4 world)
        {
            if (r.Mesh is not { } mesh || !ReferenceEquals(mesh, Mesh) || mesh.Version != MeshVersion || !world.Equals(World)) return false;
            var mats = r.Materials;
            if (mats.Length != _copy.Length) return false;
            for (int i = 0; i < mats.Length; i++) if (!ReferenceEquals(mats[i], _copy[i])) return false;
            return TransparentMask(mats) == _transparent;
        }

        private static ulong TransparentMask(Material?[] mats)
        {
            ulong mask = 0;
            for (int i = 0; i < mats.Length && i < 64; i++) if (mats[i] is { IsTransparent: true }) mask |= 1UL << i;
            return mask;
        }
    }

    private readonly record struct CellKey(Material Material, int X, int Z)
    {
        public bool Equals(CellKey other) => ReferenceEquals(Material, other.Material) && X == other.X && Z == other.Z;
        public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Material), X, Z);
    }

    private readonly record struct Slot(MeshRenderer Renderer, int SubMesh, Matrix4x4 World, Mesh Mesh);

    private sealed class Cell
    {
        public readonly CellKey Key;
        public readonly List<Slot> Slots = new();
        public readonly Mesh Mesh;
        public bool Dirty = true;

        public Cell(CellKey key)
        {
            Key = key;
            Mesh = new Mesh($"static:{key.Material.Name}@{key.X},{key.Z}");
        }

        public void Add(Slot s) { Slots.Add(s); Dirty = true; }

        public void Remove(MeshRenderer r)
        {
            if (Slots.RemoveAll(s => ReferenceEquals(s.Renderer, r)) > 0) Dirty = true;
        }

        /// <summary>
        /// World-space copy of every slot. Normals go through the inverse transpose, as the shader does for a
        /// single draw, and triangles keep their winding, so the merged copy looks exactly like the originals.
        /// </summary>
        public void Rebuild()
        {
            int vertexCount = 0, indexCount = 0;
            foreach (var s in Slots) { vertexCount += s.Mesh.VertexCount; indexCount += s.Mesh.GetIndices(s.SubMesh).Length; }
            var pos = new Vector3[vertexCount];
            var nrm = new Vector3[vertexCount];
            var col = new Color[vertexCount];
            var uv = new Vector2[vertexCount];
            var idx = new int[indexCount];
            int v0 = 0, i0 = 0;
            foreach (var s in Slots)
            {
                var src = s.Mesh;
                var normals = src.Normals ?? src.ComputeNormals();
                Matrix4x4.Invert(s.World, out var inv);
                var normalXf = Matrix4x4.Transpose(inv);
                for (int v = 0; v < src.VertexCount; v++)
                {
                    pos[v0 + v] = Vector3.Transform(src.Vertices[v], s.World);
                    nrm[v0 + v] = Vector3.TransformNormal(normals[v], normalXf);
                    col[v0 + v] = src.Colors?[v] ?? Color.White;
                    uv[v0 + v] = src.Uvs?[v] ?? Vector2.Zero;
                }
                foreach (int i in src.GetIndices(s.SubMesh)) idx[i0++] = v0 + i;
                v0 += src.VertexCount;
            }
            Mesh.Vertices = pos;
            Mesh.Normals = nrm;
            Mesh.Colors = col;
            Mesh.Uvs = uv;
            Mesh.SetIndices(0, idx);
            Dirty = false;
        }
    }
}
